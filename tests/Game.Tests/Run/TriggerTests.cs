using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Run;

namespace CoinTower.Game.Tests.Run;

public sealed class TriggerTests : IDisposable
{
    private const int PlayerLayer = 9;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A pick-up: a trigger (or solid) box with a <see cref="Trigger"/> that counts its firings.</summary>
    private static (Trigger Trigger, Counter Counter) PickUp(ReactTo type, bool oneTime = false, bool solid = false, LayerMask? mask = null)
    {
        var go = new GameObject("Pick-up");
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = !solid;
        var counter = go.AddComponent<Counter>();
        var trigger = go.AddComponent<Trigger>();
        trigger.type = type;
        trigger.oneTime = oneTime;
        trigger.layerMask = mask ?? LayerMask.Of(PlayerLayer);
        trigger.TriggeredCallback.Add(counter, static (c, self, other) => c.Hit(self, other));
        return (trigger, counter);
    }

    /// <summary>A body on the player's layer: kinematic (moved by code) or simulated (falls).</summary>
    private static Rigidbody Runner(Vector3 position, bool kinematic = true, int layer = PlayerLayer)
    {
        var go = new GameObject("Runner") { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        return body;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void Two_colliders_entering_in_the_same_step_fire_a_one_time_trigger_once(bool oneTime, int expected)
    {
        var (trigger, counter) = PickUp(ReactTo.Entry, oneTime);
        var first = Runner(new Vector3(-5, 0, 0));
        var second = Runner(new Vector3(5, 0, 0));
        _host.Step();

        first.Transform.Position = new Vector3(-0.3f, 0, 0);
        second.Transform.Position = new Vector3(0.3f, 0, 0);
        _host.Step(3);

        Assert.Equal(expected, counter.Hits.Count);
        Assert.Equal(oneTime, trigger.activated);
        Assert.All(counter.Hits, hit => Assert.Same(trigger.GameObject, hit.Self));
    }

    [Fact]
    public void An_entry_trigger_fires_on_a_trigger_entry_and_ignores_solid_contacts()
    {
        var (_, entered) = PickUp(ReactTo.Entry);
        var (_, touched) = PickUp(ReactTo.Entry, solid: true);
        touched.Transform.Position = new Vector3(10, 0, 0);
        var runner = Runner(new Vector3(0, 5, 0));
        Runner(new Vector3(10, 3, 0), kinematic: false);
        _host.Step();

        runner.Transform.Position = Vector3.Zero;
        _host.RunFor(2f);

        Assert.Single(entered.Hits);
        Assert.Same(runner.GetComponent<Collider>(), entered.Hits[0].Other);
        Assert.Empty(touched.Hits);
    }

    [Fact]
    public void A_contact_trigger_fires_on_a_solid_contact_and_ignores_trigger_entries()
    {
        var (_, touched) = PickUp(ReactTo.Contact, solid: true);
        var (_, entered) = PickUp(ReactTo.Contact);
        entered.Transform.Position = new Vector3(10, 0, 0);
        var faller = Runner(new Vector3(0, 3, 0), kinematic: false);
        var runner = Runner(new Vector3(10, 5, 0));
        _host.Step();

        runner.Transform.Position = new Vector3(10, 0, 0);
        _host.RunFor(2f);

        Assert.Single(touched.Hits);
        Assert.Same(faller.GetComponent<Collider>(), touched.Hits[0].Other);
        Assert.Empty(entered.Hits);
    }

    [Theory]
    [InlineData(3, false)]   // a layer outside the mask
    [InlineData(31, false)]  // layer 31 never counts, whatever the mask
    [InlineData(PlayerLayer, true)]
    public void Only_colliders_on_the_masks_layers_fire(int layer, bool fires)
    {
        var (_, counter) = PickUp(ReactTo.Entry, mask: layer == 31 ? LayerMask.All : LayerMask.Of(PlayerLayer));
        var runner = Runner(new Vector3(0, 5, 0), layer: layer);
        _host.Step();

        runner.Transform.Position = Vector3.Zero;
        _host.Step(3);

        Assert.Equal(fires ? 1 : 0, counter.Hits.Count);
    }

    [Fact]
    public void A_cloned_pick_up_calls_its_own_copy_of_the_bound_component()
    {
        var template = GameObject.CreateTemplate("Pick-up template");
        var counter = template.AddComponent<Counter>();
        template.AddComponent<Trigger>().TriggeredCallback.Add(counter, static (c, self, other) => c.Hit(self, other));

        var clone = _host.Scene.Instantiate(template);
        clone.GetComponent<Trigger>()!.TestCallback();

        Assert.Empty(counter.Hits);
        var hit = Assert.Single(clone.GetComponent<Counter>()!.Hits);
        Assert.Same(clone, hit.Self);
        Assert.Null(hit.Other);
    }

    public sealed class Counter : Behaviour
    {
        [Runtime] public readonly List<(GameObject Self, Collider? Other)> Hits = new();

        public void Hit(GameObject self, Collider? other) => Hits.Add((self, other));
    }
}
