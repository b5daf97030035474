using System.Numerics;
using CoinTower.Content.Gizmos;
using CoinTower.Engine;
using CoinTower.Engine.Gizmos;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Run;
using CoinTower.Plugins.Splines;

namespace CoinTower.Content.Tests.Gizmos;

public sealed class GameGizmosTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GizmoRecorder _recorder = new();

    public GameGizmosTests() => GameGizmos.Register(_recorder);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_path_draws_its_centre_line_and_both_edges_at_every_step_and_marks_its_waypoints()
    {
        var path = new GameObject("Track").AddComponent<SmoothPath>();
        path.resolution = 4;
        path.width = 2f;
        path.waypoints = new[] { new Waypoint(Vector3.Zero), new Waypoint(new Vector3(0, 0, 8)) };

        _recorder.Collect(_host.Scene);

        var lines = _recorder.Commands.ToArray().Where(c => c.Shape == GizmoShape.Line).ToArray();
        Assert.Equal(3 * 4, lines.Length);
        Assert.Contains(lines, l => l.From == new Vector3(-1, 0, 0));
        Assert.Contains(lines, l => Vector3.Distance(l.To, new Vector3(1, 0, 8)) < 1e-4f);
        Assert.Equal(2, _recorder.Commands.ToArray().Count(c => c.Shape == GizmoShape.WireSphere));
        Assert.All(lines, l => Assert.Equal(GameGizmos.PathColor, l.Color));
    }

    [Fact]
    public void A_player_sensor_is_drawn_only_when_asked_as_a_box_in_the_sensor_place()
    {
        var player = new GameObject("Player").AddComponent<PlayerMovement>();
        player.sensor.owner = player.Transform;
        player.sensor.parameters = new SensorParameters { Name = "Box", center = new Vector3(0, 1, 0), size = new Vector3(2, 2, 2) };

        _recorder.Collect(_host.Scene);
        Assert.Equal(0, _recorder.Count);

        player.sensor.drawGizmo = true;
        _recorder.Collect(_host.Scene);

        var box = Assert.Single(_recorder.Commands.ToArray());
        Assert.Equal(GizmoShape.WireCube, box.Shape);
        Assert.Equal(new Vector3(0, 1, 0), box.Matrix.Translation);
        Assert.Equal(Color.Blue, box.Color);
    }
}
