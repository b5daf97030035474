using CoinTower.Engine.Scenes;
using CoinTower.Game.Stack;

namespace CoinTower.Game.UI;

/// <summary>
/// Feeds the track's coin pick-ups to a <see cref="CollectablesScreenspaceDestination"/>: while enabled,
/// every pick-up that adds coins sends one icon from where it lay. Pick-ups that take coins away send none.
/// Hears pick-ups while enabled (OnEnable to OnDisable).
/// </summary>
public class CollectablesFlightSource : Behaviour
{
    /// <summary>The counter the icons fly to; the one on this object when not set.</summary>
    public CollectablesScreenspaceDestination? destination;

    protected override void OnEnable()
    {
        destination ??= GetComponent<CollectablesScreenspaceDestination>();
        Collectable.CollectedEvent.Add(OnCollected);
    }

    protected override void OnDisable() => Collectable.CollectedEvent.Remove(OnCollected);

    private void OnCollected(Operation pickUp)
    {
        if (destination is null || destination.IsDestroyed) return;
        if (pickUp.type != MathOperation.Add || pickUp.toAdd <= 0) return;
        destination.Collectable_CollectedEvent(pickUp.Transform.Position, pickUp.toAdd);
    }
}
