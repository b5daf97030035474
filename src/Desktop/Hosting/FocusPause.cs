using CoinTower.Engine.Diagnostics;
using CoinTower.Game.UI;

namespace CoinTower.Desktop.Hosting;

/// <summary>
/// Pauses the run when the window loses focus, as if the player had pressed pause. Coming back leaves the run on
/// the pause screen until the player resumes it (RESUME, Space, Enter, Esc, the pad's A, B or Start), so a player
/// back from another window has time to get ready. The time spent away is not played: frames while away are
/// short, and the frame that brings focus back lasts no time at all, so nothing jumps after a minimised window
/// returns. Until the window has had
/// focus once nothing happens, so a desktop that never gives focus (a bare X server) does not freeze the game.
/// </summary>
internal sealed class FocusPause
{
    /// <summary>Longest frame, in real seconds, simulated while the window is in the background.</summary>
    public const float AwayFrameCap = 1f / 30f;

    private bool _hadFocus;
    private bool _away;

    /// <summary>True between losing focus and getting it back.</summary>
    public bool IsAway => _away;

    /// <summary>
    /// Call once per frame before the frame runs, with whether the window has focus now, the real seconds the
    /// frame took and the game's pause menu (null when the game has none). Returns the seconds to simulate.
    /// </summary>
    public float Frame(bool focused, float rawDelta, PauseMenu? menu)
    {
        if (focused)
        {
            _hadFocus = true;
            if (!_away) return rawDelta;
            _away = false;
            if (menu is { IsDestroyed: false, IsPaused: true }) Log.Info("The window has focus again; the run waits on the pause screen.");
            return 0f;
        }

        if (!_hadFocus) return rawDelta;
        _away = true;
        // Tried every frame away: a run that starts or resumes while the window is in the background pauses too.
        if (menu is { IsDestroyed: false, IsPaused: false })
        {
            menu.SetPaused(true);
            if (menu.IsPaused) Log.Info("The window lost focus; the run is paused.");
        }
        return MathF.Min(rawDelta, AwayFrameCap);
    }
}
