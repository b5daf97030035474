using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;

namespace CoinTower.Game.Core;

/// <summary>
/// Progress through the current level, 0..1: the player's distance along the track over the distance of
/// the level's finish line. Takes the finish on every level load and writes the progress every late tick.
/// Hears level loads from creation (Awake) until destroyed.
/// </summary>
public class LevelProgress : Behaviour
{
    /// <summary>Output: progress through the level, 0..1.</summary>
    public FloatVariable? levelProgress;

    /// <summary>Input: the player's distance along the track, in world units.</summary>
    public FloatVariable? distanceTravelled;

    /// <summary>The current level's finish; set on each level load.</summary>
    [Runtime] public Finish? finish;

    /// <summary>The finish's distance along the track, taken on each level load.</summary>
    [Runtime] public float levelLength;

    protected override void Awake() => LevelManagerBase.LevelLoadedEvent.Add(OnLevelLoaded);

    protected override void OnDestroy() => LevelManagerBase.LevelLoadedEvent.Remove(OnLevelLoaded);

    protected override void LateUpdate()
    {
        if (finish is null || levelProgress is null || distanceTravelled is null) return;
        // A finish at the very start (or behind it) means the level is all finish.
        levelProgress.Value = levelLength > 0f ? Math.Clamp(distanceTravelled.Value / levelLength, 0f, 1f) : 1f;
    }

    private void OnLevelLoaded(Level level)
    {
        finish = level.GetComponentInChildren<Finish>();
        if (finish is null)
        {
            levelLength = 0f;
            Log.Error($"Level '{level.Name}' has no Finish below its root; its progress cannot be measured.");
            return;
        }
        levelLength = finish.distanceAlongPath;
    }
}
