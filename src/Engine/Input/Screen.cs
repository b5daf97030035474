using CoinTower.Engine.Session;

namespace CoinTower.Engine.Input;

/// <summary>Size of the game's drawing area in pixels, kept up to date by the host.</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;

    [ResetOnNewSession]
    internal static void Reset()
    {
        Width = 540;
        Height = 960;
    }
}
