/*
 * Checks how raw keys, pad buttons and the left stick become the game's actions: steering, submit,
 * back, pause and menu focus. Each test feeds the host's scripted input and steps a frame, after
 * which the static InputActions properties are read. Steering follows what is held, while submit
 * and back answer only in the frame of the press.
 */
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Input;
using CoinTower.Game.Core;

namespace CoinTower.Game.Tests.Core;

/// <summary>The game's actions from keys, pad buttons and the stick, played through the engine's scripted input source.</summary>
public sealed class InputActionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each theory row, so no button stays held from
    /// one row to the next.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Presses without releasing, so the buttons stay down over later frames. With no arguments it
    /// only runs a frame, which gives the neutral rows.
    /// </summary>
    private void Hold(params InputButton[] buttons)
    {
        foreach (var b in buttons) _host.Input.PressButton(b);
        _host.Step();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f, InputButton.Left)]
    [InlineData(-1f, InputButton.A)]
    [InlineData(1f, InputButton.Right)]
    [InlineData(1f, InputButton.D)]
    [InlineData(-1f, InputButton.PadLeft)]
    [InlineData(1f, InputButton.PadRight)]
    [InlineData(-1f, InputButton.Left, InputButton.A)]
    [InlineData(0f, InputButton.Left, InputButton.D)]
    [InlineData(0f, InputButton.A, InputButton.Right)]
    [InlineData(0f, InputButton.Up, InputButton.W, InputButton.Space)]
    public void HeldKeys_SteerLeftOrRight_AndBothSidesCancel(float steer, params InputButton[] held)
    {
        Hold(held);
        Assert.Equal(steer, InputActions.Steer);
    }

    /// <summary>
    /// The rows fit a dead zone of 0.2 with the rest rescaled to the full range: 0.6 gives (0.6 -
    /// 0.2) / 0.8 = 0.5. Input beyond 1 is clamped.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.5f, 1f)]
    public void TheStick_SteersInProportion_PastItsDeadZone(float stick, float steer)
    {
        _host.Input.SetAxis(InputAxis.LeftStickX, stick);
        _host.Step();
        Assert.Equal(steer, InputActions.Steer, 5);
    }

    /// <summary>
    /// Escape counts as both back and pause, whereas the pad has a separate button for each.
    /// </summary>
    [Theory]
    [InlineData(InputButton.Space, true, false, false)]
    [InlineData(InputButton.Enter, true, false, false)]
    [InlineData(InputButton.KeypadEnter, true, false, false)]
    [InlineData(InputButton.PadA, true, false, false)]
    [InlineData(InputButton.Escape, false, true, true)]
    [InlineData(InputButton.PadB, false, true, false)]
    [InlineData(InputButton.PadStart, false, false, true)]
    [InlineData(InputButton.Backspace, false, false, false)]
    public void APressInThisFrame_IsSubmitBackOrPause_EvenWhenLetGoBeforeTheFrame(InputButton button, bool submit, bool back, bool pause)
    {
        _host.Input.TapButton(button);
        _host.Step();
        Assert.Equal((submit, back, pause), (InputActions.Submit, InputActions.Back, InputActions.Pause));
    }

    [Fact]
    public void AKeyStillHeld_DoesNotSubmitAgain_AndLettingGoStopsTheSteering()
    {
        Hold(InputButton.Enter, InputButton.Escape, InputButton.Right);
        Assert.True(InputActions.Submit && InputActions.Back);

        // A second frame with the same keys down separates the two kinds of action: the presses
        // are over, yet steering continues.
        _host.Step();
        Assert.False(InputActions.Submit, "holding Enter is one press, not one per frame");
        Assert.False(InputActions.Back);
        Assert.Equal(1f, InputActions.Steer);

        _host.Input.ReleaseAllButtons();
        _host.Step();
        Assert.Equal((0f, false, false), (InputActions.Steer, InputActions.Submit, InputActions.Back));
    }

    /// <summary>
    /// Shift reverses Tab, so both must be down in the same frame for a step of -1.
    /// </summary>
    [Theory]
    [InlineData(1, InputButton.Tab)]
    [InlineData(-1, InputButton.LeftShift, InputButton.Tab)]
    [InlineData(1, InputButton.Down)]
    [InlineData(-1, InputButton.Up)]
    [InlineData(1, InputButton.PadDown)]
    [InlineData(-1, InputButton.PadUp)]
    [InlineData(0)]
    public void TabArrowsAndTheDpad_MoveTheMenuFocus(int step, params InputButton[] pressed)
    {
        Hold(pressed);
        Assert.Equal(step, InputActions.Navigate);
    }
}
