using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;
using CoinTower.Plugins.Tail;

namespace CoinTower.Game.UI;

/// <summary>
/// The coin count that rides on the coin column: every late tick it sits at the column's base plus
/// <see cref="offset"/> turned with the base, and it runs <see cref="callback"/> (a pop, say) whenever a coin
/// operation or an obstacle changes the count. An operation that leaves the count as it was runs nothing.
/// Hears the column's operations and knock-offs from its start until destroyed.
/// </summary>
public class MoneyLabel : Behaviour
{
    /// <summary>Offset from the column's base, in the base's own frame.</summary>
    public VectorVariable? offset;

    /// <summary>The coin column's wobbling chain; its object is the column's base.</summary>
    public WobbleChain? tail;

    /// <summary>Run on every change of the coin count.</summary>
    public CallbackList callback = new();

    private bool _subscribed;

    protected override void Start()
    {
        CoinStack_Jellified.OperationPerformedEvent.Add(OnOperationPerformed);
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Add(OnCountChanged);
        _subscribed = true;
    }

    // The label lives with the player; if it is ever taken down, the column's announcements must not reach it.
    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        CoinStack_Jellified.OperationPerformedEvent.Remove(OnOperationPerformed);
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Remove(OnCountChanged);
        _subscribed = false;
    }

    protected override void LateUpdate()
    {
        if (tail is null || tail.IsDestroyed) return;
        var based = tail.Transform;
        var local = offset?.Value ?? Vector3.Zero;
        Transform.Position = based.Position + Vector3.Transform(local, based.Rotation);
    }

    private void OnOperationPerformed(int before, int after, Operation operation, bool isMultiplier) => OnCountChanged(before, after);

    private void OnCountChanged(int before, int after)
    {
        if (before != after) callback.Invoke();
    }
}
