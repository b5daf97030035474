using CoinTower.Engine.Scenes;
using CoinTower.Game.Stack;

namespace CoinTower.Game.UI;

/// <summary>
/// Feeds the track's coin pick-ups to a <see cref="CollectablesScreenspaceDestination"/>: while enabled,
/// every pick-up that adds coins sends one icon from where it lay, and a gate that grows the column
/// (<see cref="gateBursts"/> on) bursts a stream of icons from the gate, one per five coins gained, at most
/// <see cref="MaxGateBurst"/>. Pick-ups and gates that take coins away send none.
/// Hears pick-ups and the column's operations while enabled (OnEnable to OnDisable).
/// </summary>
public class CollectablesFlightSource : Behaviour
{
    /// <summary>The counter the icons fly to; the one on this object when not set.</summary>
    public CollectablesScreenspaceDestination? destination;

    /// <summary>Icons of the largest gate burst.</summary>
    public const int MaxGateBurst = 12;

    /// <summary>A good gate bursts icons to the counter; reduced motion turns it off.</summary>
    public bool gateBursts = true;

    protected override void OnEnable()
    {
        destination ??= GetComponent<CollectablesScreenspaceDestination>();
        Collectable.CollectedEvent.Add(OnCollected);
        CoinStack_Jellified.OperationPerformedEvent.Add(OnOperationPerformed);
    }

    protected override void OnDisable()
    {
        Collectable.CollectedEvent.Remove(OnCollected);
        CoinStack_Jellified.OperationPerformedEvent.Remove(OnOperationPerformed);
    }

    private void OnOperationPerformed(int before, int after, Operation operation, bool isMultiplier)
    {
        if (!gateBursts || !isMultiplier || after <= before || destination is null || destination.IsDestroyed) return;
        int gained = Math.Min(after - before, MaxGateBurst * 5);
        destination.BonusWall_CollectablesCollectedEvent(operation.Transform.Position, Math.Max(gained, 5));
    }

    private void OnCollected(Operation pickUp)
    {
        if (destination is null || destination.IsDestroyed) return;
        if (pickUp.type != MathOperation.Add || pickUp.toAdd <= 0) return;
        destination.Collectable_CollectedEvent(pickUp.Transform.Position, pickUp.toAdd);
    }
}
