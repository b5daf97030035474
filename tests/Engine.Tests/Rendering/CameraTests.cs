/*
 * Checks how a camera maps world points to screen pixels and back, how it casts rays, which camera
 * counts as the main one and what its frustum keeps. Each test first creates a HeadlessHost, whose
 * size is the screen the expected pixels are worked out for, and then builds its cameras through
 * MakeCamera. Screen points carry the depth along the camera's view in Z, and the round trips rely
 * on it to find the world point again.
 */
using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The orthographic size is set to 4 for every camera, so a test can switch projection with the
    /// flag alone and still know the visible height.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 90f, bool orthographic = false)
    {
        var go = new GameObject("Camera");
        go.Transform.SetPositionAndRotation(position, rotation);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 4f;
        return camera;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// At depth 10 the 90 degree view reaches 10 * tan(45°) = 10 units up and 10 * 540 / 960 =
    /// 5.625 to the side. So x = 5.625 lands on the right edge at 540, and x = -2.8125, half way to
    /// the left edge, at 270 - 135 = 135. A point behind the camera keeps its negative depth.
    /// </summary>
    [Theory]
    // World point, expected pixels (x, y from the bottom-left) and depth, for a 540 x 960 screen and a
    // camera at the origin looking along +Z with a 90 degree vertical field of view.
    [InlineData(0f, 0f, 10f, 270f, 480f, 10f)]
    [InlineData(0f, 10f, 10f, 270f, 960f, 10f)]
    [InlineData(0f, -5f, 10f, 270f, 240f, 10f)]
    [InlineData(5.625f, 0f, 10f, 540f, 480f, 10f)]
    [InlineData(-2.8125f, 0f, 10f, 135f, 480f, 10f)]
    [InlineData(0f, 0f, -4f, 270f, 480f, -4f)]
    public void WorldToScreenPoint_GivesPixelsFromTheBottomLeftAndDepth(float x, float y, float z, float sx, float sy, float depth)
    {
        using var host = new HeadlessHost(540, 960);
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity);
        AssertNear(new Vector3(sx, sy, depth), camera.WorldToScreenPoint(new Vector3(x, y, z)), 1e-2f, $"point ({x}, {y}, {z})");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenToWorldPoint_UndoesWorldToScreenPoint_ForATiltedCamera(bool orthographic)
    {
        using var host = new HeadlessHost(1280, 720);
        var camera = MakeCamera(new Vector3(3f, 8f, -6f), MathUtil.Euler(35f, -20f, 5f), 60f, orthographic);
        var points = new[] { new Vector3(0f, 0f, 5f), new Vector3(4f, 1f, 12f), new Vector3(-2f, -3f, 20f) };
        foreach (var p in points)
        {
            // The Z of this result goes back in as the depth; without it a pixel would stand for a
            // whole line of world points.
            var screen = camera.WorldToScreenPoint(p);
            Assert.True(screen.Z > 0f, $"{p} should be in front");
            AssertNear(p, camera.ScreenToWorldPoint(screen), 1e-3f, $"round trip of {p}");
        }
    }

    /// <summary>
    /// The size of 4 is half the visible height, so y = 4 reaches the top pixel row at any depth. A
    /// 90 degree perspective view would put the same point at 480 + 480 * 4 / 7, about 754, at
    /// depth 7 and at 544 at depth 30.
    /// </summary>
    [Fact]
    public void OrthographicCamera_MapsHalfItsSizeToTheTopEdge()
    {
        using var host = new HeadlessHost(540, 960);
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity, orthographic: true);
        AssertNear(new Vector3(270f, 960f, 7f), camera.WorldToScreenPoint(new Vector3(0f, 4f, 7f)), 1e-2f, "top edge");
        AssertNear(new Vector3(270f, 960f, 30f), camera.WorldToScreenPoint(new Vector3(0f, 4f, 30f)), 1e-2f, "depth does not shrink");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenPointToRay_StartsOnTheNearPlane_AndPassesThroughThePointSeenThere(bool orthographic)
    {
        using var host = new HeadlessHost(540, 960);
        var camera = MakeCamera(new Vector3(0f, 6f, -8f), MathUtil.Euler(30f, 10f, 0f), 60f, orthographic);
        var target = new Vector3(1.5f, 0.5f, 6f);
        var screen = camera.WorldToScreenPoint(target);
        // Only the pixel is passed on, without the depth, so the ray has to cover every distance
        // behind that pixel.
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.Equal(1f, ray.Direction.Length(), 4);
        // With a direction of length one, this dot product is the distance along the ray to the
        // point nearest the target; the two coincide only if the ray really passes through it.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        AssertNear(target, ray.GetPoint(along), 1e-3f, "ray passes through the target");
        // Measured along the view direction and not as a straight distance, because away from the
        // screen centre a point on the near plane is further from the camera than NearClipPlane.
        float originDepth = Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward);
        Assert.Equal(camera.NearClipPlane, originDepth, 3);
    }

    [Fact]
    public void ScreenPointToRay_ThroughTheCentre_IsTheCameraForward()
    {
        using var host = new HeadlessHost(540, 960);
        var camera = MakeCamera(new Vector3(0f, 5f, 0f), MathUtil.Euler(40f, 0f, 0f));
        var ray = camera.ScreenPointToRay(new Vector2(270f, 480f));
        AssertNear(camera.Transform.Forward, ray.Direction, 1e-4f, "centre ray");
    }

    [Fact]
    public void Main_IsTheEnabledMainCameraWithTheHighestDepth()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var low = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var high = MakeCamera(Vector3.Zero, Quaternion.Identity);
        high.Depth = 5f;
        // The overlay has the greatest depth of the three, so it would win if IsMainCamera were
        // not looked at first.
        var overlay = MakeCamera(Vector3.Zero, Quaternion.Identity);
        overlay.Depth = 10f;
        overlay.IsMainCamera = false;

        Assert.Same(high, Camera.Main);
        high.Enabled = false;
        Assert.Same(low, Camera.Main);
        // The overlay is still enabled here, so null shows that it does not step in even when no
        // other camera is left.
        low.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Frustum_KeepsBoxesInViewOrAcrossItsEdge_AndDropsThoseBehindOrBeyondFar()
    {
        using var host = new HeadlessHost(540, 960);
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity, 60f);
        camera.FarClipPlane = 100f;
        var frustum = camera.Frustum;

        Assert.True(frustum.Intersects(new Bounds(new Vector3(0, 0, 10), Vector3.One)), "straight ahead");
        // At depth 10 a 60 degree view reaches 10 * tan(30°) = 5.77 up, so this box has its centre
        // on the top edge and half of it in view.
        Assert.True(frustum.Intersects(new Bounds(new Vector3(0, 5.77f, 10), Vector3.One)), "across the top edge");
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0, 0, -5), Vector3.One)), "behind");
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0, 0, 150), Vector3.One)), "beyond far");
        // The view is only 5.77 * 540 / 960 = 3.25 wide to each side at this depth.
        Assert.False(frustum.Intersects(new Bounds(new Vector3(30, 0, 10), Vector3.One)), "far to the right");
        Assert.True(frustum.Contains(new Vector3(0, 0, 50)));
    }
}
