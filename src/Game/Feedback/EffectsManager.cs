using CoinTower.Engine.Extensions;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;

namespace CoinTower.Game.Feedback;

/// <summary>
/// Clears away leftover effects each time the game returns to the main menu (which follows every level
/// load): the active direct children of this manager's object, and every object handed to
/// <see cref="Register"/> since the last visit. Destruction is deferred to the end of the frame.
/// Hears state changes from creation (Awake) until destroyed.
/// </summary>
public class EffectsManager : Manager<EffectsManager>
{
    /// <summary>Objects to destroy at the next return to the main menu; the same object may appear twice.</summary>
    [Runtime] public List<GameObject> registered = new();

    /// <summary>Adds <paramref name="effect"/> to the objects cleared at the next return to the main menu.</summary>
    public void Register(GameObject effect) => registered.Add(effect);

    protected override void Awake() => GameStateManagerBase.GameStateChangedEvent.Add(OnGameStateChanged);

    protected override void OnDestroy() => GameStateManagerBase.GameStateChangedEvent.Remove(OnGameStateChanged);

    private void OnGameStateChanged(GameStateChange change)
    {
        if (change.New != GameState.MainMenu) return;
        var scene = GameObject.Scene;
        if (scene is null) return;
        // Inactive children are parked on purpose (pooled effects waiting for reuse) and stay.
        var children = Transform.GetImmediateChildren(includeInactive: false);
        for (int i = 0; i < children.Count; i++) scene.Destroy(children[i]);
        for (int i = registered.Count - 1; i >= 0; i--)
        {
            var effect = registered[i];
            if (!EngineObject.IsNullOrDestroyed(effect)) scene.Destroy(effect);
        }
        registered.Clear();
    }
}
