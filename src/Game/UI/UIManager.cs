namespace CoinTower.Game.UI;

/// <summary>The scene's UI manager; everything it does is in <see cref="UIManagerBase"/>.</summary>
public sealed class UIManager : UIManagerBase
{
}
