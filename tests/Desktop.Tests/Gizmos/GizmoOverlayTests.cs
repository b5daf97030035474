/*
 * Draws scenes with the gizmo overlay on top and checks pixels of the finished picture. One test
 * compares a baked road with the overlay on and off at a point that the road hides, and the other
 * checks how a line starting behind the camera is clipped. Frame does the drawing for both, and
 * the two pixel helpers search a small neighbourhood because the lines are thin. Each test creates
 * its scene before any object, since new objects join the current scene.
 */
using System.Numerics;
using CoinTower.Authoring.Track;
using CoinTower.Desktop.Gizmos;
using CoinTower.Desktop.Tests.Rendering;
using CoinTower.Desktop.Tests.UI;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;
using Raylib_cs;
using Color = CoinTower.Engine.Color;
using Material = CoinTower.Engine.Rendering.Material;

namespace CoinTower.Desktop.Tests.Gizmos;

[Collection(UIWindowCollection.Name)]
public sealed class GizmoOverlayTests : IDisposable
{
    private readonly RenderWindow _window;

    public GizmoOverlayTests(UIWindowFixture window) => _window = new RenderWindow(window);

    public void Dispose() => _window.Dispose();

    /// <summary>A baked road along a curve that bends right and climbs, seen from behind and above its start.</summary>
    private static (Camera Camera, MeshBuilder Road) BakedCurve()
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().ShadowStrength = 0.6f;
        var eye = new GameObject("Camera");
        eye.Transform.Position = new Vector3(-1f, 7f, -9f);
        eye.Transform.LookAt(new Vector3(4f, 0f, 16f));
        var camera = eye.AddComponent<Camera>();

        var level = new GameObject("Level");
        // Kept inactive until the path, the baked mesh and the road are joined, so the road's
        // components do not come alive half assembled.
        level.SetActive(false);
        var path = level.AddComponent<SmoothPath>();
        path.resolution = 10;
        path.width = 4f;
        path.waypoints = new[]
        {
            new Waypoint(new Vector3(0, 0, 0)), new Waypoint(new Vector3(0, 0, 10)), new Waypoint(new Vector3(3, 0.5f, 20)),
            new Waypoint(new Vector3(10, 1.5f, 28)), new Waypoint(new Vector3(20, 2f, 32)), new Waypoint(new Vector3(32, 2f, 33)),
        };
        // The path must have its waypoints, resolution and width by now, because the bake samples
        // it here.
        var saved = TrackBaker.Bake(path, new TrackMeshSettings());
        var road = TrackRoad.Create(path, saved, new Material("Road", new Color(0.55f, 0.56f, 0.6f)));
        road.Transform.SetParent(level.Transform, false);
        level.SetActive(true);
        return (camera, road.GetComponent<MeshBuilder>()!);
    }

    private Picture Frame(Scene scene, GizmoOverlay overlay, string? savePath = null)
    {
        Picture? picture = null;
        // An ordinary first frame lets the scene and renderer settle before the one that is read
        // back.
        _window.Draw(scene, 1, (s, w, h) =>
        {
            _window.Renderer.Render(s, w, h);
            overlay.Draw(s, w, h);
        });
        // Draw once more to read back (and keep) the finished frame with the overlay on top.
        scene.Tick(1f / 60f);
        Raylib.BeginDrawing();
        _window.Renderer.Render(scene, RenderWindow.Width, RenderWindow.Height);
        // Has to follow the renderer, or the road would be painted over the lines.
        overlay.Draw(scene, RenderWindow.Width, RenderWindow.Height);
        // Read before EndDrawing swaps the buffers, so the picture includes the overlay just
        // drawn.
        var image = Raylib.LoadImageFromScreen();
        if (savePath is not null) Raylib.ExportImage(image, savePath);
        picture = new Picture(image);
        Raylib.EndDrawing();
        scene.EndFrame();
        return picture;
    }

    [WindowFact]
    public void With_the_overlay_on_the_collider_outline_shows_through_the_road_and_with_it_off_nothing_is_drawn()
    {
        var scene = RenderWindow.NewScene();
        var (camera, road) = BakedCurve();
        // The collider's bottom-left long edge, between two samples part way round the bend: under the road,
        // so only the overlay can show it.
        var collider = road.meshCollider!.SharedMesh!.VertexData;
        // Each sample has four vertices, so this is where sample 14 starts. With 10 steps per
        // segment that lies 0.4 of the way from the second waypoint to the third. The edge joins
        // vertices 59 and 63, the fourth of this sample and of the next.
        int ring = 4 * 14;
        var edge = road.meshCollider.Transform.TransformPoint((collider[ring + 3] + collider[ring + 4 + 3]) * 0.5f);
        var at = camera.WorldToScreenPoint(edge);

        var off = Frame(scene, new GizmoOverlay(enabled: false));
        // An unset variable gives null, and then no picture is saved.
        var on = Frame(scene, new GizmoOverlay(enabled: true), Environment.GetEnvironmentVariable("COIN_TOWER_GIZMO_SHOT"));

        var lit = Strongest(on, at.X, at.Y);
        var plain = Strongest(off, at.X, at.Y);
        // The limits leave a gap between 30 and 60, so a slightly tinted road cannot pass for an
        // outline, nor a faint outline for a plain road.
        Assert.True(lit.G - lit.R > 60, $"the collider outline at {at} is green with the overlay on, found ({lit.R}, {lit.G}, {lit.B})");
        Assert.True(plain.G - plain.R < 30, $"without the overlay the road at {at} shows no outline, found ({plain.R}, {plain.G}, {plain.B})");
    }

    [WindowFact]
    public void Lines_behind_the_camera_are_cut_at_its_near_side_instead_of_wrapping_round()
    {
        var scene = RenderWindow.NewScene();
        var eye = new GameObject("Camera");
        eye.AddComponent<Camera>();
        var marker = new GameObject("Marker").AddComponent<LineFromBehind>();
        var overlay = new GizmoOverlay(enabled: true);

        var picture = Frame(scene, overlay);

        // The line runs from behind the camera to 10 m ahead on the centre line: it reaches the middle of the
        // picture and, cut at the near side, leaves the top half clear.
        Assert.True(Red(picture, RenderWindow.Width / 2f, RenderWindow.Height / 2f - 3f), "the line's far end reaches the centre");
        Assert.True(Red(picture, RenderWindow.Width / 2f, RenderWindow.Height * 0.2f), "the near part runs down the bottom of the picture");
        Assert.False(Red(picture, RenderWindow.Width / 2f, RenderWindow.Height * 0.8f), "nothing wraps round into the top of the picture");
        // The overlay has drawn twice by now, so one command shows that recording starts afresh
        // with each draw.
        Assert.Single(overlay.Recorder.Commands.ToArray());
        GC.KeepAlive(marker);
    }

    private sealed class LineFromBehind : Behaviour, Engine.Gizmos.IGizmoDrawer
    {
        public void DrawGizmos()
        {
            Engine.Gizmos.Gizmo.Color = Color.Red;
            // The line passes the camera's plane a third of the way along, at y -0.35, so its
            // visible part lies below the centre. Its start, divided by its negative depth, would
            // give -0.5 / -5 = 0.1 and land above the centre, which is the wrap this test looks
            // for.
            Engine.Gizmos.Gizmo.DrawLine(new Vector3(0, -0.5f, -5f), new Vector3(0, -0.05f, 10f));
        }
    }

    private static bool Red(Picture picture, float x, float y)
    {
        // Searching sideways is enough because the line runs almost straight up and down the
        // centre.
        for (int dx = -2; dx <= 2; dx++)
        {
            var c = picture.At(x + dx, y);
            if (c.R > 200 && c.G < 80) return true;
        }
        return false;
    }

    /// <summary>The greenest pixel within two pixels of a point (the outline is thin; projections round).</summary>
    private static Raylib_cs.Color Strongest(Picture picture, float x, float y)
    {
        var best = picture.At(x, y);
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = picture.At(x + dx, y + dy);
                // Compares green minus red rather than green alone, so bright grey does not win:
                // (200, 200, 200) scores 0, while (40, 220, 40) scores 180.
                if (c.G - c.R > best.G - best.R) best = c;
            }
        return best;
    }
}
