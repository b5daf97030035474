using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;
using CoinTower.Game.Stack;

namespace CoinTower.Game.UI;

/// <summary>
/// The hidden debug panel the settings screen's secret sequence opens: jump to the previous or next level
/// of the list at once, add coins to the total (through the coin accounting, stored, so a level load keeps
/// them), and show the frame time. It opens only while <see cref="allowed"/>: the desktop keeps it shut for
/// players (a release build started without <c>--debug</c>).
/// </summary>
public class DebugPanel : Behaviour
{
    /// <summary>The panel itself, shown by <see cref="Open"/>.</summary>
    public GameObject? panel;

    /// <summary>Coins one press of the add button gives.</summary>
    public int coinsToAdd = 1000;

    /// <summary>The frame-time readout, shown and hidden by <see cref="ToggleFrameTime"/>.</summary>
    public GameObject? frameTime;

    /// <summary>Whether <see cref="Open"/> shows the panel; the host decides, once the scene is made.</summary>
    [Runtime] public bool allowed = true;

    public void Open()
    {
        if (allowed) panel?.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    public void PreviousLevel() => JumpBy(-1);

    public void NextLevel() => JumpBy(+1);

    /// <summary>Gives <see cref="coinsToAdd"/> coins through the coin accounting, which owns the total and stores it.</summary>
    public void AddCoins() => CollectablesManager.Instance?.AddToTotalAndStore(coinsToAdd);

    public void ToggleFrameTime() => frameTime?.SetActive(!frameTime.ActiveSelf);

    /// <summary>Loads the level one list position away (wrapping), which also returns the game to the main menu.</summary>
    private void JumpBy(int step)
    {
        var levels = LevelManagerBase.Instance;
        if (levels is null || levels.LevelCount == 0) return;
        int count = levels.LevelCount;
        int position = ((levels.CurrentLevelIndexWrappedWithLoopOffset + step) % count + count) % count;
        levels.SetLevelIndex(position);
        Close();
        levels.LoadLevel();
    }
}
