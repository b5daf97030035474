using CoinTower.Engine.Session;

namespace CoinTower.Game.UI;

/// <summary>
/// The keyboard's part in the menus, as a desktop player expects it: Space or Enter is a tap (start the run,
/// next level, retry), Esc goes back (opens and closes the settings from the main menu, pauses and resumes a
/// run). The window host writes both flags once per frame, before the frame runs: true only in the frame the
/// key went down. <see cref="ScreenKeyboard"/> reads them.
/// </summary>
public static class MenuKeys
{
    /// <summary>Space or Enter went down this frame.</summary>
    public static bool Submit { get; set; }

    /// <summary>Esc went down this frame.</summary>
    public static bool Back { get; set; }

    [ResetOnNewSession]
    private static void Reset()
    {
        Submit = false;
        Back = false;
    }
}
