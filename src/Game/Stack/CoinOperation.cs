using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Stack;

/// <summary>The arithmetic of an operation as a shared data asset.</summary>
public abstract class CoinOperation : DataAsset
{
    /// <summary>The count after the operation on <paramref name="currentAmount"/> coins.</summary>
    public abstract int PerformOperation(int currentAmount);
}
