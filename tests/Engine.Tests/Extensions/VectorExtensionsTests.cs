/*
 * Covers the vector helpers: snapping to an axis, picking an axis out of a difference,
 * InverseLerp, and moving points between spaces. The pose tests carry position and rotation only,
 * while the transform test adds a parent with scale. Converted points are compared with a small
 * tolerance because rotation and scaling round.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Extensions;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Tests.Shared;

namespace CoinTower.Engine.Tests.Extensions;

public class VectorExtensionsTests
{
    /// <summary>
    /// Size decides and sign is kept: (0.2, -3, 2) gives -Y. On a tie X beats Y and Y beats Z, so
    /// the zero vector snaps to +X.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0.2f, -3f, 2f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, -0.5f, 0f, 0f, -1f)]
    [InlineData(0f, 2f, -2f, 0f, 1f, 0f)]
    public void SnapVector_keeps_the_largest_component_as_its_sign_and_ties_go_to_the_lower_axis(float x, float y, float z, float ex, float ey, float ez)
        => Assert.Equal(new Vector3(ex, ey, ez), new Vector3(x, y, z).SnapVector());

    [Theory]
    [InlineData(0.3f, 0.2f, 0.1f, Axis.X)]
    [InlineData(0f, -4f, 1f, Axis.Y)]
    [InlineData(0.01f, 0f, 0.02f, Axis.Z)]
    public void AxisFromVector_names_the_snapped_axis(float x, float y, float z, Axis expected)
        => Assert.Equal(expected, new Vector3(x, y, z).AxisFromVector());

    /// <summary>
    /// The difference is target minus start, (3, 4, 5), of which only Y stays.
    /// </summary>
    [Fact]
    public void GetOffsetOnAxis_keeps_only_the_chosen_component_of_the_difference()
        => Assert.Equal(new Vector3(0, 4, 0), new Vector3(1, 2, 3).GetOffsetOnAxis(new Vector3(4, 6, 8), Axis.Y));

    [Fact]
    public void InverseLerp_is_a_ratio_of_distances_unclamped_and_unsigned()
    {
        var a = new Vector3(1, 0, 0);
        var b = new Vector3(3, 0, 0);

        Assert.Equal(0.5f, VectorExtensions.InverseLerp(a, b, new Vector3(2, 0, 0)));
        Assert.Equal(2f, VectorExtensions.InverseLerp(a, b, new Vector3(5, 0, 0)));
        // The point lies 2 behind a and b lies 2 ahead, so the ratio is 1, just as at b. The
        // result does not tell the side.
        Assert.Equal(1f, VectorExtensions.InverseLerp(a, b, new Vector3(-1, 0, 0)));
        // With a equal to b the divisor is 0: a point elsewhere gives infinity, and the same point
        // gives NaN. Callers must rule this out themselves.
        Assert.True(float.IsInfinity(VectorExtensions.InverseLerp(a, a, b)));
        Assert.True(float.IsNaN(VectorExtensions.InverseLerp(a, a, a)));
    }

    [Fact]
    public void A_pose_transforms_a_point_without_scale_and_back()
    {
        var pose = (Position: new Vector3(1, 2, 3), Rotation: MathUtil.Euler(0, 90, 0));
        var local = new Vector3(0, 0, 2);

        var world = pose.TransformPoint(local);

        // A quarter turn about Y carries (0, 0, 2) to (2, 0, 0), and the position (1, 2, 3) is
        // then added.
        Assert.Equal(new Vector3(3, 2, 3), world, new Vector3Comparer(1e-5f));
        Assert.Equal(local, pose.InverseTransformPoint(world), new Vector3Comparer(1e-5f));
        Assert.Equal(new Vector3(2, 6, 12), new Vector3(1, 2, 3).MultiplyAxiswise(new Vector3(2, 3, 4)));
    }

    [Fact]
    public void Points_convert_through_a_transform_with_its_parents_and_scale()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);

        var world = new Vector3(1, 0, 0).ToWorldPoint(child.Transform);

        // The parent's scale doubles both the child's offset and the point: 10 + 2 * 1 in x, and 2
        // * 1 in y.
        Assert.Equal(new Vector3(12, 2, 0), world, new Vector3Comparer(1e-5f));
        Assert.Equal(new Vector3(1, 0, 0), world.ToLocalPoint(child.Transform), new Vector3Comparer(1e-5f));
    }
}
