using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using static CoinTower.Engine.Tests.Physics.PhysicsFixture;

namespace CoinTower.Engine.Tests.Physics;

/// <summary>Which shapes the broadphase pairs at all, and contacts ended by a change made after pairing.</summary>
public class PairFilterTests
{
    public enum Other
    {
        DynamicBox,
        DynamicBoxWithASecondShapeOverlappingItsFirst,
        KinematicBox,
        DynamicTrigger,
        DynamicForLooksOnly,
        DynamicForLooksOnlyInAWorldThatSimulatesThem,
    }

    [Theory]
    [InlineData(Other.DynamicBox, 1)]
    [InlineData(Other.DynamicBoxWithASecondShapeOverlappingItsFirst, 1)]
    [InlineData(Other.KinematicBox, 0)]
    [InlineData(Other.DynamicTrigger, 0)]
    [InlineData(Other.DynamicForLooksOnly, 0)]
    [InlineData(Other.DynamicForLooksOnlyInAWorldThatSimulatesThem, 1)]
    public void The_broadphase_pairs_a_body_with_the_ground_only_when_the_two_could_touch(Other other, int pairs)
    {
        using var host = new HeadlessHost();
        var physics = host.Scene.Physics;
        PhysicsLayers.SetForLooksOnly(8, true);
        physics.LooksOnlyBodiesCollide = other != Other.DynamicForLooksOnly;
        StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        bool forLooks = other is Other.DynamicForLooksOnly or Other.DynamicForLooksOnlyInAWorldThatSimulatesThem;
        var body = Body("Body", new Vector3(0f, 0.49f, 0f), Vector3.One, kinematic: other == Other.KinematicBox, layer: forLooks ? 8 : 0);
        body.UseGravity = false;
        body.GetComponent<BoxCollider>()!.IsTrigger = other == Other.DynamicTrigger;
        if (other == Other.DynamicBoxWithASecondShapeOverlappingItsFirst)
        {
            // Above the ground, inside the box: paired with neither.
            var top = new GameObject("Top");
            top.Transform.SetParent(body.Transform, false);
            top.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
            top.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.4f, 0.5f);
        }

        host.RunFor(0.1f);

        Assert.True(pairs == physics.PairCount, $"{physics.PairCount} broadphase pairs for a {other} sunk into the ground, expected {pairs}");
    }

    public enum Change
    {
        MadeKinematic,
        MadeTrigger,
        LeftOutAsLooksOnly,
    }

    [Theory]
    [InlineData(Change.MadeKinematic, false)]
    [InlineData(Change.MadeTrigger, true)]
    [InlineData(Change.LeftOutAsLooksOnly, true)]
    public void A_body_already_paired_with_the_ground_never_touches_it_after_a_change_says_the_two_no_longer_collide(Change change, bool fallsThrough)
    {
        using var host = new HeadlessHost();
        var physics = host.Scene.Physics;
        PhysicsLayers.SetForLooksOnly(8, true);
        var ground = StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var log = ground.GameObject.AddComponent<PhysicsRecorder>();
        // A hair above the ground: paired in the broadphase, not touching yet.
        var box = Body("Box", new Vector3(0f, 0.55f, 0f), Vector3.One, layer: 8);
        host.RunFor(0.05f);
        Assert.Equal(1, physics.PairCount);
        Assert.Empty(log.Events);

        switch (change)
        {
            case Change.MadeKinematic: box.IsKinematic = true; break;
            case Change.MadeTrigger: box.GetComponent<BoxCollider>()!.IsTrigger = true; break;
            case Change.LeftOutAsLooksOnly: physics.LooksOnlyBodiesCollide = false; break;
        }
        host.RunFor(1f);

        Assert.DoesNotContain("contact Box", log.Events);
        float y = box.Transform.Position.Y;
        Assert.True(fallsThrough ? y < -1f : y > 0.5f, $"the box is at height {y} after it was {change}");
    }
}
