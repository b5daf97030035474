namespace CoinTower.Engine.Scenes;

/// <summary>
/// A shared data object (variables, event assets, settings tables). Components refer to data assets,
/// and cloning a template shares them instead of copying.
/// </summary>
public abstract class DataAsset : EngineObject
{
    private string _name;

    protected DataAsset() => _name = GetType().Name;

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }
}
