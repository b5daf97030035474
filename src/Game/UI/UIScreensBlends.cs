using CoinTower.Engine.Scenes;

namespace CoinTower.Game.UI;

/// <summary>
/// The authored table of screen fades, held by the UI manager. Rows are looked up in list order and the
/// first row for a (previous, new) pair wins; a pair with no row switches the screens at once.
/// </summary>
public sealed class UIScreensBlends : DataAsset
{
    public List<BlendSetting> blends = new();
}
