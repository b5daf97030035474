using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;
using CoinTower.Game.Stack;
using CoinTower.Plugins.Haptics;

namespace CoinTower.Game.Feedback;

/// <summary>
/// Makes hits land on the view: an obstacle that knocks coins off during the run kicks the camera's short
/// <see cref="Haptics.Shake"/> (stronger the more coins it took), and a failed level kicks it at full
/// strength. The shake lasts at most <see cref="CameraShake.Length"/> seconds and is off with reduced
/// motion (the preferences set its scale to 0). Stair steps, which take coins on purpose, shake nothing.
/// Hears knock-offs and state changes from creation (Awake) until destroyed.
/// </summary>
public class HitFeedback : Manager<HitFeedback>
{
    /// <summary>Shake strength of a knock-off that takes one coin; each further coin adds a tenth, up to 1.</summary>
    public float knockOffStrength = 0.5f;

    protected override void Awake()
    {
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Add(OnCoinsKnockedOff);
        GameStateManagerBase.GameStateChangedEvent.Add(OnGameStateChanged);
    }

    protected override void OnDestroy()
    {
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Remove(OnCoinsKnockedOff);
        GameStateManagerBase.GameStateChangedEvent.Remove(OnGameStateChanged);
    }

    private void OnCoinsKnockedOff(int before, int after)
    {
        if (after >= before || GameStateManagerBase.Instance?.GameState != GameState.Gameplay) return;
        Haptics.ShakeCamera(knockOffStrength + 0.1f * (before - after - 1));
    }

    private static void OnGameStateChanged(GameStateChange change)
    {
        if (change.New == GameState.LevelFailed) Haptics.ShakeCamera(1f);
    }
}
