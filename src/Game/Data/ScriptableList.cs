using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Data;

/// <summary>An authored, shared, ordered list of values.</summary>
public abstract class ScriptableList<T> : DataAsset
{
    public List<T> list = new();

    public int Count => list.Count;

    /// <summary>The element at <paramref name="index"/>; outside 0..<see cref="Count"/> − 1 is an error.</summary>
    public T this[int index]
    {
        get => list[index];
        set => list[index] = value;
    }
}
