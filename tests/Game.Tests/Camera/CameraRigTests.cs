/*
 * Tests the camera helpers on a headless host: a sheet that follows a target by heading only, its
 * authoring Reset, its frustum overlay, and two components that sit on a camera for depth and fog.
 * Each test opens a HeadlessHost before it creates objects and disposes it on the way out.
 * Following is driven by stepping the host, while Reset, the overlay, the depth request and the
 * fog lookup are checked straight after the call, with no frame in between.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Camera;

namespace CoinTower.Game.Tests.Camera;

using Camera = CoinTower.Engine.Rendering.Camera;

public class CameraRigTests
{
    /// <summary>
    /// Compares by the distance between the two points, so the tolerance covers the error of all
    /// three components together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string what, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, was {actual}");

    /// <summary>
    /// The three offset parts differ in size (1 right, 10 down, 20 forward), so a swapped axis or a
    /// wrong sign shows up in the resulting position. Callers open the host first.
    /// </summary>
    private static (FollowWithLockedRotation Follower, Transform Target) Follower(Vector3 start)
    {
        var target = new GameObject("Target").Transform;
        var follower = new GameObject("Sheet").AddComponent<FollowWithLockedRotation>();
        follower.Transform.Position = start;
        follower.followTarget = target;
        follower.offsetFromTarget = new Vector3(1f, -10f, 20f);
        return (follower, target);
    }

    /// <summary>
    /// With all axes on, the result is (17 − 20, 4 − 10, 22 + 1) = (−3, −6, 23). An axis left out
    /// of the flags keeps its start value from (2, 7, 2), so X alone gives (−3, 7, 2).
    /// </summary>
    [Theory]
    [InlineData(FollowWithLockedRotation.Axis.X | FollowWithLockedRotation.Axis.Z, -3f, 7f, 23f)]
    [InlineData(FollowWithLockedRotation.Axis.X, -3f, 7f, 2f)]
    [InlineData(FollowWithLockedRotation.Axis.X | FollowWithLockedRotation.Axis.Y | FollowWithLockedRotation.Axis.Z, -3f, -6f, 23f)]
    public void The_follower_takes_the_offset_along_the_target_heading_only_on_its_follow_axes(FollowWithLockedRotation.Axis axes, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var (follower, target) = Follower(new Vector3(2f, 7f, 2f));
        follower.followAxes = axes;
        // Facing −X and pitched down: the heading is −X, so forward × 20 is −20 x and right × 1 is +1 z.
        target.Position = new Vector3(17f, 4f, 22f);
        target.Rotation = MathUtil.Euler(30f, -90f, 0f);
        host.Step();

        AssertNear(new Vector3(x, y, z), follower.Transform.Position, $"axes {axes}");
        AssertNear(-Vector3.UnitX, follower.Transform.Forward, "only the heading follows");
        AssertNear(Vector3.UnitY, follower.Transform.Up, "no pitch or roll");
    }

    /// <summary>
    /// Each row takes away one of the two conditions for following. The target still moves far off,
    /// and the comparison is exact because the position must not be written at all.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_follower_stays_put_with_following_off_or_without_a_target(bool follow, bool hasTarget)
    {
        using var host = new HeadlessHost();
        var (follower, target) = Follower(new Vector3(2f, 7f, 2f));
        follower.follow = follow;
        if (!hasTarget) follower.followTarget = null;
        target.Position = new Vector3(50f, 0f, 50f);
        host.Step(3);

        Assert.Equal(new Vector3(2f, 7f, 2f), follower.Transform.Position);
    }

    /// <summary>
    /// Half the far clip is 200 / 2 = 100, which becomes the z offset. From the camera at (0, 12,
    /// −5) that gives (0, 12 − 10, −5 + 100); the 20° pitch must not enter, or the sheet would drop
    /// with the view.
    /// </summary>
    [Fact]
    public void The_authoring_reset_puts_the_sheet_under_the_main_camera_half_the_far_clip_ahead_and_asks_for_depth_once()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.FarClipPlane = 200f;
        camera.Transform.Position = new Vector3(0f, 12f, -5f);
        camera.Transform.Rotation = MathUtil.Euler(20f, 0f, 0f);
        var follower = new GameObject("Fog sheet").AddComponent<FollowWithLockedRotation>();

        follower.Reset();

        Assert.Same(camera, follower.mainCam);
        Assert.Same(camera.Transform, follower.followTarget);
        Assert.Equal(new Vector3(0f, -10f, 100f), follower.offsetFromTarget);
        AssertNear(new Vector3(0f, 2f, 95f), follower.Transform.Position, "10 below, 100 ahead along the heading");
        Assert.Equal(new Vector3(30f, 1f, 30f), follower.Transform.LocalScale);
        Assert.NotNull(camera.GetComponent<CameraTurnOnDepth>());
        Assert.Equal(new[]
        {
            "<color=blue>Assigned 'Main Camera' as follow target</color>",
            "<color=blue>Added 'CameraTurnOnDepth' component to Main Camera</color>",
        }, log.Lines);

        // A second Reset finds the target and the depth component already in place, so it must add
        // neither a log line nor another component.
        follower.Reset();
        Assert.Equal(2, log.Lines.Count);
        Assert.Single(camera.GameObject.GetComponents<CameraTurnOnDepth>());
    }

    /// <summary>
    /// The scale is checked because a Reset that ran on without a camera would leave it at (30, 1,
    /// 30).
    /// </summary>
    [Fact]
    public void The_authoring_reset_without_a_main_camera_changes_nothing()
    {
        using var host = new HeadlessHost();
        var follower = new GameObject("Fog sheet").AddComponent<FollowWithLockedRotation>();
        follower.Reset();
        Assert.Null(follower.followTarget);
        Assert.Equal(Vector3.One, follower.Transform.LocalScale);
    }

    /// <summary>
    /// The twelve lines are the edges of a frustum: four near, four far and four joining them.
    /// </summary>
    [Fact]
    public void The_selected_overlay_draws_the_main_camera_frustum_in_magenta()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.FarClipPlane = 50f;
        var follower = new GameObject("Fog sheet").AddComponent<FollowWithLockedRotation>();
        follower.Reset();

        var lines = new List<(Vector3 A, Vector3 B, Color C)>();
        follower.DrawGizmosSelected((a, b, c) => lines.Add((a, b, c)));

        Assert.Equal(12, lines.Count);
        Assert.All(lines, l => Assert.Equal(Color.Magenta, l.C));
        // With a half angle of 30° the far plane reaches 50 × tan 30° ≈ 28.87 up, and that times
        // the aspect to the side. The camera was never moved or turned, so this corner is already
        // in world coordinates.
        float halfHeight = 50f * MathF.Tan(30f * MathUtil.Deg2Rad);
        Assert.Contains(lines, l => Vector3.Distance(l.B, new Vector3(halfHeight * camera.Aspect, halfHeight, 50f)) < 1e-3f);
    }

    [Fact]
    public void Camera_turn_on_depth_asks_for_depth_while_enabled_and_clears_every_mode_when_disabled()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        var depth = camera.GameObject.AddComponent<CameraTurnOnDepth>();
        Assert.Same(camera, depth.cam);
        Assert.Equal(DepthTextureMode.Depth, camera.DepthTextureMode);

        // Flags set by other code are added here to show that disabling resets the whole mode to
        // None, not just the depth flag the component asked for.
        camera.DepthTextureMode |= DepthTextureMode.DepthNormals | DepthTextureMode.MotionVectors;
        depth.Enabled = false;
        Assert.Equal(DepthTextureMode.None, camera.DepthTextureMode);
    }

    [Fact]
    public void Screen_space_fog_is_found_on_its_camera_only_while_enabled_and_with_a_material()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        var fog = camera.GameObject.AddComponent<ScreenSpaceFog>();
        Assert.Null(ScreenSpaceFog.For(camera));

        fog.fogMaterial = new Material("Fog");
        Assert.Same(fog, ScreenSpaceFog.For(camera));

        fog.Enabled = false;
        Assert.Null(ScreenSpaceFog.For(camera));
    }
}
