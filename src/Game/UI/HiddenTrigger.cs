using CoinTower.Engine.UI;

namespace CoinTower.Game.UI;

/// <summary>One step of a hidden sequence: <see cref="button"/> clicked <see cref="consecutiveClicks"/> times in a row.</summary>
public sealed class HiddenTrigger
{
    public Button? button;
    public int consecutiveClicks = 1;

    public HiddenTrigger()
    {
    }

    public HiddenTrigger(Button button, int consecutiveClicks = 1)
    {
        this.button = button;
        this.consecutiveClicks = consecutiveClicks;
    }
}
