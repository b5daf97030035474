namespace CoinTower.Game.Core;

/// <summary>
/// Returns the persistent components (the player, its stack, the camera…) to their starting condition after
/// each level load. Components register through <see cref="ReinitializedOnLevelLoad"/>; authored wiring on
/// the level manager's <see cref="LevelManagerBase.LevelLoadedCallback"/> calls <see cref="OnLevelLoaded"/>,
/// after the level-loaded event, so every registrant already knows the new level.
/// </summary>
public class ReinitializationManager : Manager<ReinitializationManager>
{
    private readonly HashSet<ReinitializedOnLevelLoad> toReinitilize = new();
    private readonly List<ReinitializedOnLevelLoad> _walk = new();

    /// <summary>How many components are registered.</summary>
    public int RegisteredCount => toReinitilize.Count;

    /// <summary>Adds a component; registering it again changes nothing.</summary>
    public void Register(ReinitializedOnLevelLoad registrant) => toReinitilize.Add(registrant);

    /// <summary>Removes a component; no effect if it is not registered.</summary>
    public void Unregister(ReinitializedOnLevelLoad unregistrant) => toReinitilize.Remove(unregistrant);

    /// <summary>
    /// Calls <see cref="ReinitializedOnLevelLoad.Initialize"/> once on every registered component, in no
    /// order anyone may rely on. The walk goes over a copy: a component registered during it waits for the
    /// next load, one unregistered (or destroyed) during it is skipped.
    /// </summary>
    public void OnLevelLoaded()
    {
        _walk.Clear();
        foreach (var registrant in toReinitilize) _walk.Add(registrant);
        for (int i = 0; i < _walk.Count; i++)
        {
            var registrant = _walk[i];
            if (!registrant.IsDestroyed && toReinitilize.Contains(registrant)) registrant.Initialize();
        }
        _walk.Clear();
    }
}
