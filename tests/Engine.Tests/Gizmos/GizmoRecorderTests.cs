/*
 * Checks how GizmoRecorder turns the drawing calls of components into a list of world-space
 * shapes. Collect walks a scene, calls its drawers, and the static Gizmo class passes their lines,
 * cubes and spheres to the recorder. Colour and matrix are shared static state that drawers
 * change, so the tests also check what the next drawer and code outside a collection find there.
 * Each test gets its own host and recorder.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Gizmos;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Gizmos;

public sealed class GizmoRecorderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GizmoRecorder _recorder = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Draws three shapes in a fixed order, line, cube, sphere, which the tests read back as
    /// indices 0 to 2.
    /// </summary>
    private sealed class Marker : Behaviour, IGizmoDrawer
    {
        public Vector3 at;
        public int calls;

        public void DrawGizmos()
        {
            calls++;
            // Colour and matrix are changed and left that way on purpose: the recorder has to
            // restore them, not the drawer.
            Gizmo.Color = Color.Red;
            Gizmo.Matrix = Transform.LocalToWorld;
            Gizmo.DrawLine(Vector3.Zero, Vector3.UnitZ);
            Gizmo.DrawWireCube(at, new Vector3(2, 2, 2));
            Gizmo.DrawSphere(Vector3.Zero, 0.5f);
        }
    }

    private sealed class Broken : Component, IGizmoDrawer
    {
        public void DrawGizmos() => throw new InvalidOperationException("no data");
    }

    /// <summary>
    /// Has no drawing method, so it stays silent unless a drawer is registered for its type.
    /// </summary>
    private sealed class Plain : Component
    {
    }

    [Fact]
    public void Collecting_records_each_drawer_in_world_space_with_its_colour()
    {
        var go = new GameObject("Marker");
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        go.AddComponent<Marker>().at = new Vector3(0, 1, 0);

        _recorder.Collect(_host.Scene);

        Assert.Equal(3, _recorder.Count);
        var line = _recorder[0];
        Assert.Equal(GizmoShape.Line, line.Shape);
        Assert.Equal(Color.Red, line.Color);
        Assert.Equal(new Vector3(10, 0, 0), line.From);
        // The line is one unit long in local space, and the object's scale of 2 makes it two units
        // in the world.
        Assert.Equal(new Vector3(10, 0, 2), line.To);
        var cube = _recorder[1];
        Assert.Equal(new Vector3(10, 2, 0), Vector3.Transform(Vector3.Zero, cube.Matrix));
        // Cube matrices map a unit cube. The corner 0.5 times size 2, plus the offset, is (1, 2,
        // 1) locally, then doubled and moved by 10 in x.
        Assert.Equal(new Vector3(12, 4, 2), Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), cube.Matrix));
        // A sphere carries a radius rather than a matrix scale: 0.5 times the object's scale of 2.
        Assert.Equal(1f, _recorder[2].Radius);
    }

    [Fact]
    public void Inactive_objects_disabled_behaviours_and_other_components_draw_nothing()
    {
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        // Disables the component while its object stays active, a separate case from the hidden
        // object above.
        new GameObject("Off").AddComponent<Marker>().Enabled = false;
        new GameObject("Plain").AddComponent<Plain>();

        _recorder.Collect(_host.Scene);

        Assert.Equal(0, _recorder.Count);
    }

    [Fact]
    public void Every_drawer_starts_white_under_the_identity_matrix()
    {
        new GameObject("A").AddComponent<Marker>();
        var b = new GameObject("B");
        b.Transform.Position = new Vector3(0, 5, 0);
        b.AddComponent<Plain>();
        // Registers drawing for a type that does not implement IGizmoDrawer. The callback sets
        // neither colour nor matrix, so it shows what it was given.
        _recorder.AddDrawer<Plain>(_ => Gizmo.DrawLine(Vector3.Zero, Vector3.One));

        _recorder.Collect(_host.Scene);

        var last = _recorder[_recorder.Count - 1];
        Assert.Equal(Color.White, last.Color);
        // B stands at y = 5, so an end point at exactly (1, 1, 1) shows that no object matrix was
        // applied for the callback.
        Assert.Equal(Vector3.One, last.To);
    }

    [Fact]
    public void Outside_a_collection_drawing_calls_record_nothing()
    {
        new GameObject("A").AddComponent<Marker>();
        _recorder.Collect(_host.Scene);
        int count = _recorder.Count;

        Gizmo.DrawLine(Vector3.Zero, Vector3.One);
        Gizmo.Color = Color.Blue;

        Assert.False(Gizmo.IsRecording);
        Assert.Equal(count, _recorder.Count);
        // The blue set above was dropped, so a stray assignment cannot colour later drawings.
        Assert.Equal(Color.White, Gizmo.Color);
    }

    [Fact]
    public void A_drawer_that_throws_is_skipped_and_reported_once()
    {
        new GameObject("Broken").AddComponent<Broken>();
        new GameObject("Fine").AddComponent<Marker>();
        using var log = Log.Capture();

        _recorder.Collect(_host.Scene);
        // Collected twice to show two things: the shapes are replaced, so the count stays 3, and
        // the same failure is not logged again.
        _recorder.Collect(_host.Scene);

        Assert.Equal(3, _recorder.Count);
        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        // The report names the component type and carries the exception's own message.
        Assert.Contains("Broken", error.Message);
        Assert.Contains("no data", error.Message);
    }
}
