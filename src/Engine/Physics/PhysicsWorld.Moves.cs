namespace CoinTower.Engine.Physics;

// Static colliders moved by code between steps: a query sees them where they are now.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Brings every static body whose transform moved since the body last took its pose to that transform, so
    /// a collider that code moves (a sliding block, a swinging bar, a gate panel) is found by a query where it
    /// stands at that moment rather than where the last step left it. A changed scale is left to the step,
    /// which rebuilds the shapes. Compares one version number per static body; allocates nothing.
    /// </summary>
    private void TakeMovedStatics()
    {
        for (int i = 0; i < _sims.Count; i++)
        {
            var sim = _sims[i];
            if (!sim.IsStatic || sim.Removed || sim.Dirty) continue;
            var t = sim.Frame;
            if (t.Version == sim.Version || t.LossyScale != sim.Scale) continue;
            sim.Version = t.Version;
            PlaceAt(t, sim);
        }
    }

    /// <summary>What every query does first: moved statics take their pose, then pending changes are applied.</summary>
    private void PrepareQuery()
    {
        TakeMovedStatics();
        Flush();
    }
}
