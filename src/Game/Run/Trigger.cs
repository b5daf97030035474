using CoinTower.Engine.Extensions;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Run;

/// <summary>
/// The track's general contact component: a physics contact or a trigger entry by a collider on one of
/// <see cref="layerMask"/>'s layers raises <see cref="TriggeredCallback"/>, optionally only once. Pick-ups,
/// gates, the finish line and the top of the stairs bind their entry points to it.
/// </summary>
public class Trigger : Behaviour
{
    /// <summary>Answer solid contacts or trigger entries; the other kind is ignored.</summary>
    public ReactTo type;

    /// <summary>Layers of the other collider that count.</summary>
    public LayerMask layerMask;

    /// <summary>Fire at most once.</summary>
    public bool oneTime;

    /// <summary>Set when a one-time trigger has fired; never cleared (the trigger is rebuilt with its level).</summary>
    [Runtime] public bool activated;

    /// <summary>Authoring-inspector flag; the game does not read it.</summary>
    public bool showCallbacks;

    /// <summary>Called with (this trigger's object, the other collider).</summary>
    public ContactCallback TriggeredCallback = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (type == ReactTo.Contact) OnInteraction(collision.Collider);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (type == ReactTo.Entry) OnInteraction(other);
    }

    /// <summary>The common path of both kinds: the one-time and layer tests, then the callback.</summary>
    public void OnInteraction(Collider other)
    {
        if (oneTime && activated) return;
        if (!LayerMaskExtensions.Includes(layerMask, other.GameObject.Layer)) return;
        if (oneTime) activated = true;
        TriggeredCallback.Invoke(GameObject, other);
    }

    /// <summary>Debug action: raises the callback with this trigger's object and no collider.</summary>
    public void TestCallback() => TriggeredCallback.Invoke(GameObject, null);
}
