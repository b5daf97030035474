using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Physics;

// Static colliders moved by code between steps: a query sees them where they are now.
public sealed partial class PhysicsWorld
{
    // Static bodies whose transforms moved since they were last looked at, each once (SimBody.MoveListed).
    private readonly List<SimBody> _movedStatics = new(32);

    /// <summary>A static body starts listening to its transform, beside any other static body on it.</summary>
    private static void Listen(SimBody sim)
    {
        var t = sim.Frame;
        sim.NextOnFrame = t.MoveListener as SimBody;
        t.MoveListener = sim;
    }

    /// <summary>A static body leaving the world stops listening to its transform.</summary>
    private static void StopListening(SimBody sim)
    {
        var t = sim.Frame;
        if (t.MoveListener == sim) t.MoveListener = sim.NextOnFrame;
        else
        {
            for (var other = t.MoveListener as SimBody; other is not null; other = other.NextOnFrame)
            {
                if (other.NextOnFrame != sim) continue;
                other.NextOnFrame = sim.NextOnFrame;
                break;
            }
        }
        sim.NextOnFrame = null;
    }

    /// <summary>A static body's transform moved: it goes on the list the next query and the next step look at.</summary>
    internal void NoteMoved(SimBody sim)
    {
        if (sim.MoveListed || sim.Removed) return;
        sim.MoveListed = true;
        _movedStatics.Add(sim);
    }

    /// <summary>
    /// Brings every static body whose transform moved since the body last took its pose to that transform, so
    /// a collider that code moves (a sliding block, a swinging bar, a gate panel) is found by a query where it
    /// stands at that moment rather than where the last step left it. Looks only at the statics whose transforms
    /// said they moved, in the world's order of bodies (the order in which every static was once looked at, which
    /// is the order their shapes are refreshed in the broadphase). A changed scale, and a body about to be rebuilt,
    /// stay listed for the step. Allocates nothing.
    /// </summary>
    private void TakeMovedStatics()
    {
        var moved = _movedStatics;
        if (moved.Count == 0) return;
        if (moved.Count > 1) SortBy(moved, static sim => sim.Index);
        int kept = 0;
        for (int i = 0; i < moved.Count; i++)
        {
            var sim = moved[i];
            if (sim.Removed)
            {
                sim.MoveListed = false;
                continue;
            }
            var t = sim.Frame;
            if (sim.Dirty || t.LossyScale != sim.Scale)
            {
                moved[kept++] = sim;
                continue;
            }
            // Reading the transform again here is what has it tell of its next move.
            sim.MoveListed = false;
            if (t.Version == sim.Version) continue;
            sim.Version = t.Version;
            PlaceAt(t, sim);
        }
        moved.RemoveRange(kept, moved.Count - kept);
    }

    /// <summary>The step has looked at every listed static body: the list starts again.</summary>
    private void ClearMovedStatics()
    {
        for (int i = 0; i < _movedStatics.Count; i++) _movedStatics[i].MoveListed = false;
        _movedStatics.Clear();
    }

    /// <summary>What every query does first: moved statics take their pose, then pending changes are applied.</summary>
    private void PrepareQuery()
    {
        TakeMovedStatics();
        Flush();
    }
}
