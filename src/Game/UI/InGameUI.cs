using CoinTower.Game.Core;

namespace CoinTower.Game.UI;

/// <summary>The in-game display during a run: level progress, level numbers and the coin counter. It has no buttons.</summary>
public class InGameUI : BaseUI<InGameUI>
{
    public InGameUI() => activeState = GameState.Gameplay;

    public override void Reset() => activeState = GameState.Gameplay;
}
