using CoinTower.Game.Run;
using CoinTower.Game.UI;
using Raylib_cs;

namespace CoinTower.Desktop.Input;

/// <summary>
/// Hands the keyboard to the game once per frame, before the frame runs: the left and right arrows (or A and
/// D, by their place on the keyboard) steer, Space or Enter is a tap in the menus, Esc goes back or pauses.
/// </summary>
internal static class KeyboardFeed
{
    /// <summary>Writes this frame's steering axis and menu keys from <paramref name="keys"/>.</summary>
    public static void Feed(IKeyboardState keys)
    {
        bool left = keys.IsDown(KeyboardKey.Left) || keys.IsDown(KeyboardKey.A);
        bool right = keys.IsDown(KeyboardKey.Right) || keys.IsDown(KeyboardKey.D);
        SteeringKeys.Axis = SteeringKeys.FromKeys(left, right);
        MenuKeys.Submit = keys.WentDown(KeyboardKey.Space) || keys.WentDown(KeyboardKey.Enter) || keys.WentDown(KeyboardKey.KpEnter);
        MenuKeys.Back = keys.WentDown(KeyboardKey.Escape);
    }

    /// <summary>No key is held or pressed: for frames when the window does not have the keyboard.</summary>
    public static void Clear()
    {
        SteeringKeys.Axis = 0f;
        MenuKeys.Submit = false;
        MenuKeys.Back = false;
    }
}
