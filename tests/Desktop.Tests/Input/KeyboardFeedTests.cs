/*
 * Checks how one frame of keyboard state becomes the steering axis and the submit and back flags.
 * A test scripts a keyboard, passes it to KeyboardFeed.Feed and reads SteeringKeys and MenuKeys.
 * Those results are static and outlive a test, so the constructor resets the session's statics
 * first.
 */
using CoinTower.Desktop.Input;
using CoinTower.Engine.Session;
using CoinTower.Game.Run;
using CoinTower.Game.UI;
using Raylib_cs;

namespace CoinTower.Desktop.Tests.Input;

public class KeyboardFeedTests
{
    public KeyboardFeedTests() => GameSession.ResetStatics();

    /// <summary>
    /// Two keys on one side still give -1, not -2, while one key from each side gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f, KeyboardKey.Left)]
    [InlineData(-1f, KeyboardKey.A)]
    [InlineData(1f, KeyboardKey.Right)]
    [InlineData(1f, KeyboardKey.D)]
    [InlineData(-1f, KeyboardKey.Left, KeyboardKey.A)]
    [InlineData(0f, KeyboardKey.Left, KeyboardKey.D)]
    [InlineData(0f, KeyboardKey.A, KeyboardKey.Right)]
    [InlineData(0f, KeyboardKey.Up, KeyboardKey.W, KeyboardKey.Space)]
    public void HeldKeys_SteerLeftOrRight_AndBothSidesCancel(float axis, params KeyboardKey[] held)
    {
        KeyboardFeed.Feed(new ScriptedKeyboard().Hold(held));
        Assert.Equal(axis, SteeringKeys.Axis);
    }

    [Theory]
    [InlineData(KeyboardKey.Space, true, false)]
    [InlineData(KeyboardKey.Enter, true, false)]
    [InlineData(KeyboardKey.KpEnter, true, false)]
    [InlineData(KeyboardKey.Escape, false, true)]
    [InlineData(KeyboardKey.Backspace, false, false)]
    public void APressInThisFrame_IsSubmitOrBack(KeyboardKey key, bool submit, bool back)
    {
        KeyboardFeed.Feed(new ScriptedKeyboard().Press(key));
        Assert.Equal((submit, back), (MenuKeys.Submit, MenuKeys.Back));
    }

    [Fact]
    public void AKeyStillHeld_DoesNotSubmitAgain_AndClearingLetsGoOfEverything()
    {
        var keys = new ScriptedKeyboard().Press(KeyboardKey.Enter, KeyboardKey.Escape).Hold(KeyboardKey.Right);
        KeyboardFeed.Feed(keys);
        Assert.True(MenuKeys.Submit && MenuKeys.Back);

        keys.Pressed.Clear();
        // Clearing Pressed and holding the same keys plays the next frame: IsDown stays true but
        // WentDown turns false, so only a feed that reads the press itself passes.
        keys.Hold(KeyboardKey.Enter, KeyboardKey.Escape);
        KeyboardFeed.Feed(keys);
        Assert.False(MenuKeys.Submit, "holding Enter is one press, not one per frame");
        Assert.False(MenuKeys.Back);
        Assert.Equal(1f, SteeringKeys.Axis);

        KeyboardFeed.Clear();
        Assert.Equal((0f, false, false), (SteeringKeys.Axis, MenuKeys.Submit, MenuKeys.Back));
    }
}
