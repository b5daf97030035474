using CoinTower.Game.Core;

namespace CoinTower.Game.UI;

/// <summary>
/// One row of the screens' blend table: a change from <see cref="from"/> to <see cref="to"/> (single state
/// values, compared exactly) fades the screens involved over <see cref="duration"/> seconds of game time.
/// </summary>
public sealed class BlendSetting
{
    /// <summary>The state before the change.</summary>
    public GameState from;

    /// <summary>The state after the change.</summary>
    public GameState to;

    /// <summary>Length of the fade, seconds of scaled game time; 0 or less switches at once.</summary>
    public float duration;

    public BlendSetting()
    {
    }

    public BlendSetting(GameState from, GameState to, float duration)
    {
        this.from = from;
        this.to = to;
        this.duration = duration;
    }
}
