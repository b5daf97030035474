using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Data;

/// <summary>Groups data assets (typically variables) for authoring; it has no behaviour.</summary>
public class VariablesHolder : DataAsset
{
    public List<DataAsset> variables = new();
}
