using System.Numerics;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Resources;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Run;
using CoinTower.Game.Tests.Core;
using CoinTower.Plugins.Splines;

namespace CoinTower.Game.Tests.Run;

/// <summary>
/// The game's flow with a player on a track: the managers of <see cref="FlowScene"/>, the steering, and a
/// player whose movement follows the level's track. Level 1 is a track through the given waypoints.
/// </summary>
public sealed class RunScene : IDisposable
{
    public RunScene(params Vector3[] track)
    {
        Flow = new FlowScene(levelCount: 1);
        ResourceStore.Register("Levels/Level 1", TrackLevel(track));

        Steering = Flow.AddPart<ScreenSpaceMouseMove>("Steering");
        // 0.005 per reference pixel: 0.01 per pixel of the 540-wide test screen.
        Steering.mouseSensitivity = new FloatVariable { Name = "Mouse sensitivity", value = 0.005f };
        Player = Flow.AddPart<PlayerMovement>("Player");
        Player.forwardSpeed = Speed;
        Player.sensitivityMultiplier = new FloatVariable { Name = "Sensitivity multiplier", value = 1f };
        Player.distanceTravelled = Distance;
        Player.sidewaysSpeed = 60f;
        Player.roadHalfWidth = 2f;
        Player.sidewaysSmoothing = 10f;
        Player.sensor.owner = Player.Transform;
        Player.sensor.parameters = new SensorParameters
        {
            Name = "Side obstacles",
            layerMask = LayerMask.Of(ObstacleLayer),
            center = new Vector3(0, 0.5f, 0),
            size = new Vector3(6, 1, 1),
        };
    }

    public const int ObstacleLayer = 8;

    public FlowScene Flow { get; }
    public ScreenSpaceMouseMove Steering { get; }
    public PlayerMovement Player { get; }
    public FloatVariable Speed { get; } = new() { Name = "Forward speed", value = 6f };
    public FloatVariable Distance { get; } = new() { Name = "Distance travelled" };

    /// <summary>The current level's track.</summary>
    public SplinePath Track => Flow.CurrentLevel.path!;

    /// <summary>The player's sideways offset from the track's centre line at its current distance.</summary>
    public float SideOffset
    {
        get
        {
            var (position, rotation) = Player.SamplePathAtTravelledDistance();
            return Vector3.Transform(Player.Transform.Position - position, Quaternion.Inverse(rotation)).X;
        }
    }

    /// <summary>Starts the scene (the first level loads) and taps into the run.</summary>
    public RunScene StartRun()
    {
        Flow.Start();
        Flow.DriveTo(GameState.Gameplay);
        return this;
    }

    public void Step(int frames = 1) => Flow.Host.Step(frames);

    /// <summary>A static box obstacle on the obstacle layer.</summary>
    public BoxCollider Obstacle(Vector3 center, Vector3 size)
    {
        var go = new GameObject("Obstacle") { Layer = ObstacleLayer };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Holds a drag that moves <paramref name="pixelsPerFrame"/> sideways every frame until <paramref name="until"/> holds (at most 30 s).</summary>
    public void DragUntil(float pixelsPerFrame, Func<bool> until)
    {
        var at = new Vector2(270, 300);
        Flow.Host.Input.Press(at);
        Step();
        for (int i = 0; i < 1800 && !until(); i++)
        {
            at.X += pixelsPerFrame;
            Flow.Host.Input.Move(at);
            Step();
        }
        Assert.True(until(), "the drag ran out of time");
    }

    /// <summary>A drag held for <paramref name="frames"/> frames, moving <paramref name="pixelsPerFrame"/> sideways each frame.</summary>
    public void Drag(float pixelsPerFrame, int frames)
    {
        var at = new Vector2(270, 300);
        Flow.Host.Input.Press(at);
        Step();
        for (int i = 0; i < frames; i++)
        {
            at.X += pixelsPerFrame;
            Flow.Host.Input.Move(at);
            Step();
        }
        Flow.Host.Input.Release();
        Step();
    }

    private static GameObject TrackLevel(Vector3[] track)
    {
        var template = GameObject.CreateTemplate("Track level");
        var level = template.AddComponent<Level>();
        var pathObject = GameObject.CreateTemplate("Track");
        pathObject.Transform.SetParent(template.Transform);
        var path = pathObject.AddComponent<SmoothPath>();
        path.waypoints = track.Select(p => new Waypoint(p)).ToArray();
        level.path = path;
        return template;
    }

    public void Dispose() => Flow.Dispose();
}
