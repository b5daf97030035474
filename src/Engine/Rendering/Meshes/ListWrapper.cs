namespace CoinTower.Engine.Rendering.Meshes;

/// <summary>One submesh's triangle indices, three per triangle, in winding order.</summary>
public sealed class ListWrapper
{
    public List<int> list;

    /// <summary>An empty submesh.</summary>
    public ListWrapper() => list = new List<int>();

    /// <summary>A submesh holding the one triangle (a, b, c).</summary>
    public ListWrapper(int a, int b, int c) => list = new List<int> { a, b, c };

    /// <summary>Appends one index.</summary>
    public void Add(int index) => list.Add(index);
}
