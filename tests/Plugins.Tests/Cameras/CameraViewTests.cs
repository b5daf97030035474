using System.Numerics;
using CoinTower.Engine;
using CoinTower.Plugins.Cameras;

namespace CoinTower.Plugins.Tests.Cameras;

public class CameraViewTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, was {actual}");

    [Fact]
    public void An_undamped_orbit_keeps_the_offset_behind_the_target_along_its_heading_and_looks_at_it()
    {
        using var rig = new CameraRig();
        var (vcam, _) = rig.Orbit("Run", new Vector3(0f, 3f, -6f));
        rig.Target.Position = new Vector3(2f, 0f, 10f);
        rig.Target.Rotation = MathUtil.Euler(0f, 90f, 0f); // facing +X
        rig.Host.Step(2);

        AssertNear(new Vector3(-4f, 3f, 10f), vcam.Transform.Position, 1e-3f, "six behind along +X, three up");
        AssertNear(vcam.Transform.Position, rig.Camera.Transform.Position, 1e-5f, "the main camera takes the camera view's place");
        var forward = Vector3.Transform(Vector3.UnitZ, rig.Camera.Transform.Rotation);
        AssertNear(Vector3.Normalize(rig.Target.Position - vcam.Transform.Position), forward, 1e-3f, "looks at the target");
    }

    [Theory]
    [InlineData(0f, 0f, -6f)]
    [InlineData(90f, -6f, 0f)]
    [InlineData(-90f, 6f, 0f)]
    [InlineData(180f, 0f, 6f)]
    public void The_horizontal_axis_value_swings_the_camera_round_the_target_at_the_offset_distance(float axis, float x, float z)
    {
        using var rig = new CameraRig();
        var (vcam, body) = rig.Orbit("Menu", new Vector3(0f, 2f, -6f));
        body.Binding = OrbitBinding.WorldSpace;
        body.XAxis.Value = axis;
        rig.Host.Step();

        AssertNear(new Vector3(x, 2f, z), vcam.Transform.Position, 1e-3f, $"axis {axis}");
    }

    [Theory]
    [InlineData("a wall between the runner and the camera", 0f, -3f, 4f, 0.5f, -2.5f)]
    [InlineData("a block the camera's place is inside", 0f, -6f, 2f, 6f, -2.75f)]
    [InlineData("a wall beside the line", 3f, -3f, 1f, 0.5f, -6f)]
    [InlineData("a wall's corner within the padding of the camera's place", 0.35f, -6f, 0.3f, 2f, -4.75f)]
    [InlineData("a wall behind the camera", 0f, -8f, 4f, 0.5f, -6f)]
    public void A_camera_with_an_obstacle_mask_is_pulled_in_front_of_what_stands_between_it_and_its_target(string what, float x, float z, float width, float depth, float expectedZ)
    {
        using var rig = new CameraRig();
        var (vcam, _) = rig.Orbit("Run", new Vector3(0f, 1f, -6f));
        vcam.ObstacleMask = 1 << 3;
        vcam.ObstaclePadding = 0.25f;
        var wall = new Engine.Scenes.GameObject("Wall") { Layer = 3 };
        wall.Transform.Position = new Vector3(x, 1f, z);
        wall.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(width, 4f, depth);
        var ignored = new Engine.Scenes.GameObject("Gate") { Layer = 3 };
        ignored.Transform.Position = new Vector3(0f, 1f, -1f);
        var trigger = ignored.AddComponent<Engine.Physics.BoxCollider>();
        trigger.Size = new Vector3(4f, 4f, 0.1f);
        trigger.IsTrigger = true;
        rig.Host.Step(2);

        AssertNear(new Vector3(0f, 1f, expectedZ), vcam.Transform.Position, 1e-3f, what);

        vcam.ObstacleMask = 1 << 4;
        rig.Host.Step();
        AssertNear(new Vector3(0f, 1f, -6f), vcam.Transform.Position, 1e-3f, $"{what}, on a layer the camera ignores");

        // Keeping clear only shapes the picture: a scene nobody draws (a headless run) leaves the camera on its place.
        vcam.ObstacleMask = 1 << 3;
        rig.Host.Scene.IsDrawn = false;
        rig.Host.Step();
        AssertNear(new Vector3(0f, 1f, -6f), vcam.Transform.Position, 1e-3f, $"{what}, nothing drawn");
        rig.Host.Scene.IsDrawn = true;
        rig.Host.Step();
        AssertNear(new Vector3(0f, 1f, expectedZ), vcam.Transform.Position, 1e-3f, $"{what}, drawn again");
    }

    [Fact]
    public void Damping_lets_the_camera_lag_a_moving_target_and_catch_up_once_it_stops()
    {
        using var rig = new CameraRig();
        var (vcam, _) = rig.Orbit("Run", new Vector3(0f, 3f, -6f), damping: 0.5f);
        rig.Host.Step();
        AssertNear(new Vector3(0f, 3f, -6f), vcam.Transform.Position, 1e-4f, "a camera going live starts on its place");

        for (int i = 0; i < 30; i++)
        {
            rig.Target.Position += new Vector3(0f, 0f, 10f * rig.Host.FrameDelta);
            rig.Host.Step();
        }
        float lag = rig.Target.Position.Z - 6f - vcam.Transform.Position.Z;
        Assert.True(lag > 0.5f, $"the camera trails its place while the target runs (lag {lag})");

        rig.Host.RunFor(1f);
        AssertNear(rig.Target.Position + new Vector3(0f, 3f, -6f), vcam.Transform.Position, 0.01f, "caught up after two damping times");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void Damping_covers_the_same_ground_in_the_same_time_at_any_frame_rate(int fps)
    {
        float covered = 0f;
        float remaining = 1f;
        for (int i = 0; i < fps / 2; i++)
        {
            float step = Damper.Damp(remaining, 0.5f, 1f / fps);
            covered += step;
            remaining -= step;
        }
        Assert.Equal(0.99f, covered, 3);
    }

    [Theory]
    [InlineData(true, 190f, -170f)]
    [InlineData(true, -530f, -170f)]
    [InlineData(true, 45f, 45f)]
    [InlineData(false, 190f, 180f)]
    [InlineData(false, -200f, -180f)]
    public void The_axis_value_wraps_round_or_stops_at_its_ends(bool wrap, float written, float expected)
    {
        var axis = new AxisState { Wrap = wrap };
        axis.Value = written;
        Assert.Equal(expected, axis.Value, 3);
    }

    [Fact]
    public void A_camera_without_a_follow_target_stays_where_it_was_put()
    {
        using var rig = new CameraRig();
        var (vcam, _) = rig.Orbit("Orphan", new Vector3(0f, 3f, -6f));
        vcam.Follow = null;
        vcam.LookAt = null;
        vcam.Transform.Position = new Vector3(5f, 5f, 5f);
        rig.Host.Step(3);

        AssertNear(new Vector3(5f, 5f, 5f), rig.Camera.Transform.Position, 1e-5f, "main camera at the camera view's own place");
    }
}
