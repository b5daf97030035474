using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;

namespace CoinTower.Game.Track;

/// <summary>
/// The level's own clock: seconds of game time the run has been moving, from the tap that starts it (the state
/// that first allows movement) to the top of the stairs, 0 again on every level load. Everything on the track
/// that moves or changes (sliding blocks, swinging bars, sliding and changing gates) is posed from it, so the
/// same steering gives the same run, and the autopilot can tell where a thing will be when it gets there.
/// It counts exactly the frames in which the player advances, so <see cref="Seconds"/> and the distance
/// travelled belong together. Hears level loads from creation (Awake) until destroyed.
/// </summary>
public sealed class LevelClock : Manager<LevelClock>
{
    /// <summary>Seconds of game time moved this level.</summary>
    [Runtime] public float seconds;

    /// <summary>Seconds of game time moved this level.</summary>
    public float Seconds => seconds;

    /// <summary>The clock of the current scene's level; 0 when the scene has none (a template, a test without one).</summary>
    public static float Now => Instance?.seconds ?? 0f;

    protected override void Awake() => LevelManagerBase.LevelLoadedEvent.Add(OnLevelLoaded);

    protected override void OnDestroy() => LevelManagerBase.LevelLoadedEvent.Remove(OnLevelLoaded);

    private void OnLevelLoaded(Level level) => seconds = 0f;

    /// <summary>Advances with the player: only while the game state allows movement (always, without a state machine).</summary>
    protected override void Update()
    {
        var states = GameStateManagerBase.Instance;
        if (states is null || states.playerMovementAllowed) seconds += Time.Delta;
    }
}
