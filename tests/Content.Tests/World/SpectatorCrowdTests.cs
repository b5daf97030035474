/*
 * Checks that a crowd creates spectators cheaply by sharing one mesh per look, and that such a
 * copy matches a spectator built directly from the template. Both tests call Create with a look
 * number and a start time, then inspect the resulting objects.
 */
using CoinTower.Content.World;
using CoinTower.Engine.Rendering;
using CoinTower.Game.Run;

namespace CoinTower.Content.Tests.World;

public class SpectatorCrowdTests
{
    [Fact]
    public void Spectators_of_one_look_share_its_mesh_and_cost_kilobytes_each_not_a_new_body()
    {
        var crowd = new SpectatorCrowd();
        // This one pays for building the look's mesh, so it must come before the first allocation
        // reading.
        var first = crowd.Create(4, 0.5f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Adding multiples of Looks varies the number but lands on the same look. ToList forces
        // the creation to happen between the two readings.
        var more = Enumerable.Range(0, 20).Select(i => crowd.Create(4 + i * Spectator.Looks, i)).ToList();
        long each = (GC.GetAllocatedBytesForCurrentThread() - before) / more.Count;

        Assert.True(each < 60_000, $"a spectator allocated {each} bytes; a copy of its look's first needs a few dozen kilobytes");
        var mesh = first.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh;
        Assert.All(more, s => Assert.Same(mesh, s.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh));
        Assert.Equal(new[] { 0.5f, 3f }, new[] { first, more[3] }.Select(s => s.GetComponent<Prisoner>()!.time));
    }

    [Fact]
    public void A_copy_is_built_as_the_look_is_built()
    {
        // A negative number checks that the look wraps the same way on both routes.
        var copy = new SpectatorCrowd().Create(-2, 1.25f);
        var built = Spectator.CreateTemplate(-2, 1.25f);

        Assert.Equal(Names(built), Names(copy));
        Assert.Equal(built.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial!.Color, copy.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial!.Color);
        Assert.Equal(built.GetComponent<Prisoner>()!.time, copy.GetComponent<Prisoner>()!.time);
    }

    private static List<string> Names(Engine.Scenes.GameObject root)
        => root.GetComponentsInChildren<Engine.Scenes.Transform>(includeInactive: true).Select(t => t.Name).ToList();
}
