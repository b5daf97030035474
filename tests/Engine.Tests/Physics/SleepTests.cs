using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using static CoinTower.Engine.Tests.Physics.PhysicsFixture;

namespace CoinTower.Engine.Tests.Physics;

/// <summary>Which bodies the step has to refresh, and that bodies left alone still behave.</summary>
public class SleepTests
{
    private static Collider Ground(string kind)
    {
        if (kind == "box") return StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        var track = new GameObject("Ground");
        var mesh = track.AddComponent<MeshCollider>();
        mesh.SharedMesh = Primitives.Plane(6f, 6f);
        return mesh;
    }

    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void A_freshly_placed_static_collider_sleeps_at_once_and_still_catches_a_falling_box(string kind)
    {
        using var host = new HeadlessHost();
        Ground(kind);
        var box = Body("Box", new Vector3(0.5f, 1f, -0.5f), new Vector3(0.4f, 0.4f, 0.4f));

        host.RunFor(0.1f);

        Assert.True(host.Scene.Physics.AwakeShapeCount == 1, $"the broadphase refreshes {host.Scene.Physics.AwakeShapeCount} shapes; only the falling box moves");
        host.RunFor(3f);
        Assert.InRange(box.Transform.Position.Y, 0.2f - 0.012f, 0.202f);
        Assert.True(box.IsSleeping, "the box at rest on the ground should fall asleep");
        Assert.True(host.Scene.Physics.AwakeShapeCount == 0, $"{host.Scene.Physics.AwakeShapeCount} shapes still refreshed with everything at rest");
    }

    [Fact]
    public void A_static_collider_moved_by_the_game_catches_a_falling_box_at_its_new_place()
    {
        using var host = new HeadlessHost();
        var ground = Ground("box");
        host.Step();
        ground.Transform.Position = new Vector3(10f, -0.5f, 0f);
        var box = Body("Box", new Vector3(10f, 1f, 0f), new Vector3(0.4f, 0.4f, 0.4f));

        host.RunFor(2f);

        Assert.InRange(box.Transform.Position.Y, 0.2f - 0.012f, 0.202f);
    }

    [Fact]
    public void The_broadphase_pair_table_grows_for_a_burst_of_pairs_and_shrinks_back_while_a_resting_contact_holds()
    {
        using var host = new HeadlessHost();
        var physics = host.Scene.Physics;
        StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        var box = Body("Box", new Vector3(2f, 0.2f, 2f), new Vector3(0.4f, 0.4f, 0.4f));
        var log = box.GameObject.AddComponent<PhysicsRecorder>();
        host.RunFor(1f);
        Assert.Equal(PairTable.SmallSize, physics.PairSlotCount);
        Assert.Equal(new[] { "contact Ground" }, log.Events);

        // Forty weightless crates stacked into one another make 780 candidate pairs: more than the small table holds.
        // They are simulated (the broadphase never pairs two unsimulated bodies) on a layer that touches nothing, so they stay put.
        PhysicsLayers.SetCollision(7, 7, false);
        PhysicsLayers.SetCollision(7, 0, false);
        var pile = new List<GameObject>();
        for (int i = 0; i < 40; i++)
        {
            var crate = Body("Crate " + i, new Vector3(-2f, 1f + i * 0.01f, -2f), Vector3.One, layer: 7);
            crate.UseGravity = false;
            pile.Add(crate.GameObject);
        }
        host.RunFor(0.1f);
        Assert.True(physics.PairSlotCount > PairTable.SmallSize, $"{physics.PairSlotCount} slots for 780 pairs");

        for (int i = 0; i < pile.Count; i++) host.Scene.Destroy(pile[i]);
        host.RunFor(3f);
        Assert.Equal(PairTable.SmallSize, physics.PairSlotCount);
        Assert.Equal(new[] { "contact Ground" }, log.Events);
        Assert.InRange(box.Transform.Position.Y, 0.2f - 0.012f, 0.202f);
    }
}
