using System.Numerics;
using CoinTower.Engine.Rendering.Meshes;

namespace CoinTower.Engine.Tests.Rendering.Meshes;

public sealed class SliceTests
{
    private static readonly Vector3 Forward = Vector3.UnitZ;
    private static readonly Vector3 Right = Vector3.UnitX;
    private static readonly Vector3 Centre = new(3, 1, -2);

    [Fact]
    public void A_circle_of_eight_segments_has_nine_vertices_the_last_on_the_first_at_radius_squared()
    {
        var slice = new Slice(Centre, Forward, Right, 2f, 8);

        Assert.Equal(9, slice.vertices.Length);
        AssertNear(slice[0], slice[8], "the seam vertex repeats vertex 0");
        for (int i = 0; i < 9; i++)
            Assert.True(MathF.Abs(Vector3.Distance(Centre, slice[i]) - 4f) < 1e-5f, $"vertex {i} lies {Vector3.Distance(Centre, slice[i])} from the centre, not 2 × 2");
    }

    [Fact]
    public void A_circle_starts_below_the_centre_and_passes_left_top_and_right_in_turn()
    {
        var slice = new Slice(Centre, Forward, Right, 1f, 8);

        AssertNear(Centre + new Vector3(0, -1, 0), slice[0], "vertex 0 is straight below");
        AssertNear(Centre + new Vector3(-1, 0, 0), slice[2], "a quarter round is straight left");
        AssertNear(Centre + new Vector3(0, 1, 0), slice[4], "half way is on top");
        AssertNear(Centre + new Vector3(1, 0, 0), slice[6], "three quarters is straight right");
    }

    [Fact]
    public void A_circle_of_radius_one_half_is_a_ring_of_radius_one_quarter()
    {
        var slice = new Slice(Vector3.Zero, Forward, Right, 0.5f, 4);

        Assert.Equal(0.25f, slice[0].Length(), 5);
    }

    [Fact]
    public void A_rectangle_has_its_four_corners_top_left_top_right_bottom_right_bottom_left()
    {
        var slice = new Slice(Centre, Forward, Right, new Vector2(1f, 0.5f));

        Assert.Equal(4, slice.vertices.Length);
        Vector3[] expected = { new(-1, 0.5f, 0), new(1, 0.5f, 0), new(1, -0.5f, 0), new(-1, -0.5f, 0) };
        for (int i = 0; i < 4; i++) AssertNear(Centre + expected[i], slice[i], $"corner {i}");
    }

    [Fact]
    public void A_custom_profile_gives_one_vertex_per_point_in_the_turned_frame_without_a_seam()
    {
        // A frame turned a quarter about up: forward is +X, right is −Z.
        var points = new List<Vector2> { new(0, 0), new(1, 0), new(1, 2) };
        var slice = new Slice(Vector3.Zero, Vector3.UnitX, -Vector3.UnitZ, points);

        Assert.Equal(3, slice.vertices.Length);
        AssertNear(new Vector3(0, 0, -1), slice[1], "x runs along the frame's right");
        AssertNear(new Vector3(0, 2, -1), slice[2], "y runs along the frame's up");
    }

    [Fact]
    public void The_normal_and_centre_are_kept_as_passed_in()
    {
        var slice = new Slice(Centre, new Vector3(0, 0, 5), Right, 1f, 4);

        Assert.Equal(new Vector3(0, 0, 5), slice.normal);
        Assert.Equal(Centre, slice.center);
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{what}: expected {expected}, got {actual}");
}
