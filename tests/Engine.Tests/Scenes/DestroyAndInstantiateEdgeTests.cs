/*
 * Calls destroy and instantiate with awkward arguments and checks that they are either ignored or
 * refused with a message naming the trouble. Destruction comes in two forms: DestroyImmediate acts
 * during the call, Destroy waits for the end of a frame. To get an object into a second scene, the
 * tests switch Scene.Current, create the object and switch back, because a new object joins
 * whichever scene is current.
 */
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Scenes;

/// <summary>What destroying and instantiating do at their edges: nothing to destroy, things that cannot be destroyed, templates that cannot be cloned, and objects of a scene that is not the current one.</summary>
public class DestroyAndInstantiateEdgeTests
{
    private sealed class Palette : DataAsset
    {
    }

    [Fact]
    public void Destroying_nothing_or_something_already_destroyed_is_harmless_now_or_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var gone = new GameObject("Gone");
        host.Scene.DestroyImmediate(gone);

        host.Scene.Destroy(null);
        host.Scene.Destroy(gone);
        host.Scene.DestroyImmediate(null);
        host.Scene.DestroyImmediate(gone);
        EngineObject.DestroyImmediate(null);
        EngineObject.DestroyImmediate(gone);
        // The deferred calls only come due at the end of a frame, so a step is needed to show that
        // they do no harm there either.
        host.Step();
        Assert.True(gone.IsDestroyed);
    }

    [Fact]
    public void A_transform_cannot_be_destroyed_on_its_own_and_a_data_asset_is_destroyed_at_once()
    {
        using var host = new HeadlessHost();
        var crate = new GameObject("Crate");
        var error = Assert.Throws<InvalidOperationException>(() => host.Scene.DestroyImmediate(crate.Transform));
        Assert.Contains("destroy its object", error.Message);
        // The refused call must leave the object whole, not half destroyed.
        Assert.False(crate.IsDestroyed);

        var palette = new Palette();
        // A data asset belongs to no object, and it is gone without any step.
        host.Scene.DestroyImmediate(palette);
        Assert.True(palette.IsDestroyed);
    }

    [Fact]
    public void Instantiating_nothing_a_destroyed_template_or_under_a_parent_of_another_scene_fails_naming_what_is_wrong()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentNullException>(() => host.Scene.Instantiate(null!));

        var template = GameObject.CreateTemplate("Crate");
        EngineObject.DestroyImmediate(template);
        // The name is still expected in the message although the template has been destroyed.
        var destroyed = Assert.Throws<InvalidOperationException>(() => host.Scene.Instantiate(template));
        Assert.Contains("'Crate'", destroyed.Message);

        var elsewhere = new Scene();
        var previous = Scene.Current;
        Scene.Current = elsewhere;
        var shelf = new GameObject("Shelf");
        // The host's scene is made current again before the failing call, so only the parent
        // belongs elsewhere.
        Scene.Current = previous;
        var fresh = GameObject.CreateTemplate("Barrel");
        var wrongScene = Assert.Throws<InvalidOperationException>(() => host.Scene.Instantiate(fresh, shelf.Transform));
        Assert.Contains("'Shelf'", wrongScene.Message);
    }

    [Fact]
    public void An_object_of_a_scene_that_is_not_the_current_one_is_destroyed_at_the_end_of_its_own_scene_s_frame()
    {
        using var host = new HeadlessHost();
        var elsewhere = new Scene();
        var previous = Scene.Current;
        Scene.Current = elsewhere;
        var crate = new GameObject("Crate");
        Scene.Current = previous;

        // No scene is named here, so the request has to reach the crate's own scene and not the
        // current one.
        EngineObject.Destroy(crate);
        host.Step();
        Assert.False(crate.IsDestroyed, "the current scene's frame does not end another scene's objects");
        // One step of the owning scene completes the destruction, even though that scene is not
        // current.
        elsewhere.Step(1f / 60f);
        Assert.True(crate.IsDestroyed);
    }
}
