using CoinTower.Game.Core;
using CoinTower.Game.Data;

namespace CoinTower.Game.Stack;

/// <summary>
/// Counts the finish stairs climbed in this level: every knock-off during the stair climb that leaves coins
/// is one step. A step that empties the stack is not counted, nor are knock-offs during the run.
/// Hears knock-offs from its start until destroyed.
/// </summary>
public class ClimbedStairsCounter : ReinitializedOnLevelLoad
{
    /// <summary>The number of steps climbed in this level.</summary>
    public IntVariable? output;

    private bool _subscribed;

    /// <summary>The level-load reset: no step climbed.</summary>
    public override void Initialize()
    {
        if (output is not null) output.Value = 0;
    }

    protected override void Start()
    {
        if (_subscribed) return;
        _subscribed = true;
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Add(OnObstacleHit);
    }

    protected override void OnDestroy()
    {
        if (_subscribed) CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Remove(OnObstacleHit);
        base.OnDestroy();
    }

    private void OnObstacleHit(int before, int after)
    {
        if (output is null || after < 1) return;
        if (GameStateManagerBase.Instance?.GameState != GameState.FinishGameplay) return;
        output.Value = output.Value == int.MaxValue ? int.MaxValue : output.Value + 1;
    }
}
