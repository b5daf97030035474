/*
 * Checks box-shaped sensors that look for colliders around an owner transform. MakeSensor builds a
 * sensor on the shared _owner, Box places colliders, and the tests call CheckCollisions by hand
 * because a sensor does not run with the frames. A check fills a fixed buffer and sets hitCount,
 * and the advanced sensor also compares its finds with those of the previous check to raise enter
 * and exit events. A new box is found at once, but a moved one needs host steps first, since
 * queries see the world as of the last physics step.
 */
using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Run;

namespace CoinTower.Game.Tests.Run;

public sealed class SensorTests : IDisposable
{
    private const int ObstacleLayer = 8;
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initialisers run in order, so the host already exists when the owner object is made.
    /// </summary>
    private readonly Transform _owner = new GameObject("Owner").Transform;

    public void Dispose() => _host.Dispose();

    private static BoxCollider Box(Vector3 position, float size = 0.2f, int layer = ObstacleLayer, bool trigger = false)
    {
        var go = new GameObject("Box at " + position) { Layer = layer };
        // Set before the collider is added, as tests query a new box without stepping the host.
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// T picks the plain or the advanced sensor. The owner is held by reference, so a test may
    /// move, turn or scale it before or after this call.
    /// </summary>
    private T MakeSensor<T>(Vector3 center, Vector3 size) where T : Sensor, new() => new()
    {
        owner = _owner,
        parameters = new SensorParameters { layerMask = LayerMask.Of(ObstacleLayer), center = center, size = size },
    };

    [Fact]
    public void An_empty_box_reports_nothing_though_the_buffer_still_holds_an_earlier_find()
    {
        var sensor = MakeSensor<Sensor>(Vector3.Zero, Vector3.One);
        var box = Box(Vector3.Zero);
        sensor.CheckCollisions();
        Assert.Equal(1, sensor.hitCount);

        box.Transform.Position = new Vector3(10, 0, 0);
        // The query sees the world as of the last physics step: a frame of 1/60 s may not hold one.
        _host.Step(2);
        sensor.CheckCollisions();

        Assert.Equal(0, sensor.hitCount);
        Assert.True(sensor.Hits.IsEmpty);
        // A check does not clear old slots, so readers of the raw buffer must stop at hitCount or
        // use Hits instead.
        Assert.Same(box, sensor.hits[0]);
        Assert.Equal(Game.Run.Sensor.Capacity, sensor.hits.Length);
    }

    [Fact]
    public void Scaling_the_owner_moves_the_box_centre_but_keeps_the_box_size()
    {
        _owner.LocalScale = new Vector3(2, 2, 2);
        var sensor = MakeSensor<Sensor>(new Vector3(0, 0, 2), Vector3.One);
        var atScaledCentre = Box(new Vector3(0, 0, 4));
        Box(new Vector3(0, 0, 2));        // where an unscaled centre would be
        Box(new Vector3(0, 0, 4.8f));     // inside a box of doubled size only

        // The centre scales to z = 4 while the size stays 1, so the box covers z = 3.5 to 4.5. The
        // collider at 4.8 begins at 4.7, outside this box but inside one of doubled size, which
        // would reach 5.
        sensor.CheckCollisions();

        Assert.Equal(new Vector3(0, 0, 4), sensor.Center);
        Assert.Equal(1, sensor.hitCount);
        Assert.Same(atScaledCentre, sensor.Hits[0]);
    }

    [Fact]
    public void The_box_turns_with_its_owner_and_its_offset()
    {
        _owner.Rotation = Engine.MathUtil.Euler(0, 90, 0);
        var sensor = MakeSensor<Sensor>(new Vector3(0, 0, 3), new Vector3(0.5f, 0.5f, 4f));
        sensor.parameters!.rotationOffset = Quaternion.Identity;
        // The quarter turn carries the centre to x = 3 and lays the 4 m side along x, covering 1
        // to 5. If only the centre turned, the box would end at x = 3.25 and miss this collider.
        var ahead = Box(new Vector3(4.5f, 0, 0));

        sensor.CheckCollisions();

        Assert.Equal(1, sensor.hitCount);
        Assert.Same(ahead, sensor.Hits[0]);
    }

    [Fact]
    public void Only_the_listed_layers_are_found_trigger_colliders_included()
    {
        var sensor = MakeSensor<Sensor>(Vector3.Zero, new Vector3(4));
        var trigger = Box(new Vector3(1, 0, 0), trigger: true);
        // Also lies inside the sensor's box, so its layer is the one thing that keeps it out.
        Box(new Vector3(-1, 0, 0), layer: 3);

        sensor.CheckCollisions();

        Assert.Equal(1, sensor.hitCount);
        Assert.Same(trigger, sensor.Hits[0]);
    }

    [Fact]
    public void More_colliders_than_slots_fill_the_ten_slots()
    {
        var sensor = MakeSensor<Sensor>(Vector3.Zero, new Vector3(10));
        // The twelve boxes run from x = −3 to 2.5, all within the sensor's reach of 5. Which ten
        // get reported is left open.
        for (int i = 0; i < 12; i++) Box(new Vector3(i * 0.5f - 3f, 0, 0));

        sensor.CheckCollisions();

        Assert.Equal(10, sensor.hitCount);
    }

    [Fact]
    public void A_sensor_without_an_owner_or_parameters_finds_nothing()
    {
        Box(Vector3.Zero);
        // The mask and size would match the box at the origin, so the missing owner alone accounts
        // for the empty result.
        var noOwner = new Sensor { parameters = new SensorParameters { layerMask = LayerMask.All, size = Vector3.One } };
        var noParameters = new Sensor { owner = _owner };

        noOwner.CheckCollisions();
        noParameters.CheckCollisions();

        Assert.True(noOwner.noOwner && !noOwner.noParameters);
        Assert.True(noParameters.noParameters && !noParameters.noOwner);
        Assert.Equal(0, noOwner.hitCount + noParameters.hitCount);
    }

    [Fact]
    public void An_advanced_sensor_announces_a_collider_once_as_it_enters_and_once_as_it_leaves()
    {
        var sensor = MakeSensor<AdvancedSensor>(Vector3.Zero, new Vector3(2));
        var entered = new List<Collider>();
        var exited = new List<Collider>();
        sensor.EnteredEvent += entered.Add;
        sensor.ExitedEvent += exited.Add;
        var box = Box(new Vector3(5, 0, 0));

        // A first check with the box outside gives the sensor an empty set to compare the next one
        // with.
        sensor.CheckCollisions();
        box.Transform.Position = Vector3.Zero;
        // One frame may pass without a physics step, so several are run. Checking after each also
        // shows that a collider that stays inside is not announced again.
        for (int i = 0; i < 3; i++)
        {
            _host.Step();
            sensor.CheckCollisions();
        }
        Assert.Equal(new[] { box }, entered);
        Assert.Empty(exited);
        // The sensor's own list holds the arrivals of the latest check alone, so it is empty again
        // while the box rests inside.
        Assert.Empty(sensor.entered!);

        box.Transform.Position = new Vector3(5, 0, 0);
        for (int i = 0; i < 3; i++)
        {
            _host.Step();
            sensor.CheckCollisions();
        }
        Assert.Equal(new[] { box }, entered);
        Assert.Equal(new[] { box }, exited);
        Assert.Empty(sensor.lastFrameHits!);
    }

    [Fact]
    public void A_collider_that_comes_and_goes_between_two_checks_is_never_announced()
    {
        var sensor = MakeSensor<AdvancedSensor>(Vector3.Zero, new Vector3(2));
        int events = 0;
        sensor.EnteredEvent += _ => events++;
        sensor.ExitedEvent += _ => events++;
        var box = Box(new Vector3(5, 0, 0));
        sensor.CheckCollisions();

        box.Transform.Position = Vector3.Zero;
        // Two frames let physics register the box inside the sensor. With no check in that time,
        // the comparison sees it outside both before and after.
        _host.Step(2);
        box.Transform.Position = new Vector3(5, 0, 0);
        _host.Step(2);
        sensor.CheckCollisions();

        Assert.Equal(0, events);
    }

    [Fact]
    public void The_authoring_view_draws_the_box_blue_while_empty_and_red_once_it_finds_something()
    {
        _owner.Position = new Vector3(0, 0, 5);
        var sensor = MakeSensor<Sensor>(new Vector3(0, 1, 0), new Vector3(2, 4, 6));
        var drawn = new List<(Matrix4x4 Matrix, Engine.Color Color)>();
        void Cube(Matrix4x4 m, Engine.Color c) => drawn.Add((m, c));

        // Drawing is off until drawGizmo is set, so this call must not reach the callback.
        sensor.DrawGizmos(Cube);
        Assert.Empty(drawn);

        sensor.drawGizmo = true;
        sensor.CheckCollisions();
        sensor.DrawGizmos(Cube);
        // Sits at the sensor's centre, owner (0, 0, 5) plus offset (0, 1, 0). The colour follows
        // the latest check, so the check has to come before the second drawing.
        Box(new Vector3(0, 1, 5));
        sensor.CheckCollisions();
        sensor.DrawGizmos(Cube);

        Assert.Equal(new[] { Engine.Color.Blue, Engine.Color.Red }, drawn.Select(d => d.Color));
        Assert.Equal(new Vector3(0, 1, 5), drawn[0].Matrix.Translation);
        // The matrix scales a unit cube to the sensor's size. Its corner at 0.5 on each axis lands
        // at half of (2, 4, 6) from the centre, and subtracting the translation leaves that half
        // size.
        Assert.Equal(new Vector3(1, 2, 3), Vector3.Transform(new Vector3(0.5f), drawn[0].Matrix) - drawn[0].Matrix.Translation);
    }

    [Fact]
    public void Checks_allocate_nothing()
    {
        var plain = MakeSensor<Sensor>(Vector3.Zero, new Vector3(4));
        var advanced = MakeSensor<AdvancedSensor>(Vector3.Zero, new Vector3(4));
        // Gives the enter event a listener, so raising it is measured too; a static lambda
        // captures nothing.
        advanced.EnteredEvent += static _ => { };
        var box = Box(Vector3.Zero);
        Box(new Vector3(1, 0, 0));
        void Checks()
        {
            for (int i = 0; i < 50; i++)
            {
                box.Transform.Position = new Vector3(i % 2 == 0 ? 0f : 9f, 0, 0);
                plain.CheckCollisions();
                advanced.CheckCollisions();
            }
        }
        // An unmeasured first round takes the one-time costs, such as buffers that grow on first
        // use, so the second measures repeated checks alone.
        Checks();

        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Checks();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
