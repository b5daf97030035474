using System.Numerics;

namespace CoinTower.Engine.Tests;

public class BoundsTests
{
    [Fact]
    public void Transformed_EnclosesTheTurnedScaledAndMovedBox()
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2f, 1f, 4f));
        var m = Matrix4x4.CreateScale(1f, 2f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        var moved = box.Transformed(m);
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 0f), moved.Center) < 1e-4f, $"centre {moved.Center}");
        Assert.True(Vector3.Distance(new Vector3(4f, 2f, 2f), moved.Size) < 1e-4f, $"size {moved.Size}");
    }

    [Theory]
    // Origin, direction, hits, distance to the entry point.
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, true, 4f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, true, 0f)]
    [InlineData(-5f, 3f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(5f, 0f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(-5f, -5f, 0f, 1f, 1f, 0f, true, 5.657f)]
    public void IntersectRay_FindsTheEntryDistanceOrMisses(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2f));
        Assert.Equal(hits, box.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float d));
        if (hits) Assert.Equal(distance, d, 2);
    }

    [Fact]
    public void Encapsulate_GrowsToTakeInPointsAndBoxes()
    {
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        box.Encapsulate(new Vector3(2f, -1f, 0f));
        box.Encapsulate(new Bounds(new Vector3(0f, 0f, 3f), new Vector3(2f)));
        Assert.Equal(new Vector3(-1f, -1f, 0f), box.Min);
        Assert.Equal(new Vector3(2f, 1f, 4f), box.Max);
        Assert.True(box.Contains(new Vector3(1f, 0f, 2f)));
        Assert.False(box.Intersects(new Bounds(new Vector3(5f, 0f, 0f), Vector3.One)));
    }
}
