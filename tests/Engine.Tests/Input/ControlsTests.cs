/*
 * Drives Controls through the host's simulated input and checks what a frame sees. Changes to
 * buttons and axes take effect at the next Step, which compares them with the frame before to fill
 * WentDown, IsDown and WentUp. So each test sets the input, steps, then reads. The last test swaps
 * the source itself, for one without keys and then for none.
 */
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Input;

namespace CoinTower.Engine.Tests.Input;

/// <summary>Keys, pad buttons and axes reach the frame through the input source, latched like the pointer.</summary>
public sealed class ControlsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void APressAndReleaseBetweenTwoFrames_WentDownAndUp_AndIsNotDown()
    {
        // Press and release both fall before the step. Sampling just the current state would miss
        // the tap, so both edges have to be latched.
        _host.Input.TapButton(InputButton.Space);
        _host.Step();
        Assert.True(Controls.WentDown(InputButton.Space) && Controls.WentUp(InputButton.Space), "the tap between two frames is seen");
        Assert.False(Controls.IsDown(InputButton.Space));
        _host.Step();
        Assert.False(Controls.WentDown(InputButton.Space), "a tap is seen in one frame only");
    }

    [Fact]
    public void AButtonHeldAcrossFrames_GoesDownOnce_StaysDown_AndComesUpOnce()
    {
        _host.Input.PressButton(InputButton.Left);
        // A repeated press without a release must not count as a second one: the next frame still
        // reports one press, and the one after reports none.
        _host.Input.PressButton(InputButton.Left);
        _host.Step();
        // The tuples read held, went down, went up.
        Assert.Equal((true, true, false), (Controls.IsDown(InputButton.Left), Controls.WentDown(InputButton.Left), Controls.WentUp(InputButton.Left)));
        _host.Step();
        Assert.Equal((true, false, false), (Controls.IsDown(InputButton.Left), Controls.WentDown(InputButton.Left), Controls.WentUp(InputButton.Left)));
        _host.Input.ReleaseButton(InputButton.Left);
        _host.Step();
        Assert.Equal((false, false, true), (Controls.IsDown(InputButton.Left), Controls.WentDown(InputButton.Left), Controls.WentUp(InputButton.Left)));
    }

    /// <summary>
    /// Values are clamped to -1 to 1, and NaN reads as 0 so that it cannot spread into movement
    /// code.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-3f, -1f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void APadAxis_StaysWhereItWasPut_WithinItsTravel(float put, float read)
    {
        _host.Input.SetAxis(InputAxis.LeftStickX, put);
        // Two frames, because an axis is a position and must persist, unlike a press, which is
        // seen once.
        _host.Step(2);
        Assert.Equal(read, Controls.Axis(InputAxis.LeftStickX));
        Assert.True(Controls.PadConnected, "moving a stick plugs a pad in");
    }

    [Fact]
    public void KeysDoNotPlugInAPad_PadButtonsDo_AndLettingGoOfEverythingIsSeen()
    {
        // Held through the whole test, so that the release further down covers a key and a pad
        // button together.
        _host.Input.PressButton(InputButton.Right);
        _host.Step();
        Assert.False(Controls.PadConnected, "a key is not a pad");
        _host.Input.PressButton(InputButton.PadA);
        _host.Input.SetAxis(InputAxis.LeftStickY, 0.5f);
        _host.Step();
        Assert.True(Controls.PadConnected);

        // Also centres the sticks, as the axis check below shows, although its name speaks of
        // buttons.
        _host.Input.ReleaseAllButtons();
        _host.Step();
        Assert.True(Controls.WentUp(InputButton.Right) && Controls.WentUp(InputButton.PadA), "both were let go");
        Assert.False(Controls.IsDown(InputButton.Right) || Controls.IsDown(InputButton.PadA));
        Assert.Equal(0f, Controls.Axis(InputAxis.LeftStickY));
        _host.Step();
        Assert.False(Controls.WentUp(InputButton.Right), "a release is seen once");
    }

    [Fact]
    public void ASourceWithoutKeys_OrNoSourceAtAll_HoldsNothing()
    {
        _host.Input.PressButton(InputButton.Enter);
        _host.Step();
        // Enter is still held on the host's input, so it has to vanish because the new source
        // reports no keys, not because it was released.
        Pointer.Source = new PointerOnly();
        _host.Step();
        Assert.False(Controls.IsDown(InputButton.Enter));
        // Stepping without a source must not throw, and reads as nothing held and no pad.
        Pointer.Source = null;
        _host.Step();
        Assert.False(Controls.IsDown(InputButton.Enter) || Controls.PadConnected);
    }

    /// <summary>
    /// Implements just the pointer read, so keys and pad fall back to what the interface supplies
    /// by default.
    /// </summary>
    private sealed class PointerOnly : IInputSource
    {
        public PointerSample Read() => default;
    }
}
