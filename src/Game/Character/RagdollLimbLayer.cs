using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Character;

/// <summary>
/// Keeps a ragdoll's own parts from colliding with each other: neighbouring limbs meet at their joints, and
/// contacts between them would fight the joints and keep the body twitching on the ground. On creation it
/// names the limbs' layer (if unnamed) and switches off collisions within it; the limbs still hit everything
/// else. The setting is the session's, so every ragdoll on the layer shares it.
/// </summary>
public sealed class RagdollLimbLayer : Component
{
    /// <summary>The layer the ragdoll's colliders are on.</summary>
    public int layer = CharacterRagdoll.Layer;

    protected override void Awake()
    {
        if (layer <= 0 || layer >= PhysicsLayers.Count) return;
        if (PhysicsLayers.LayerToName(layer).Length == 0 && PhysicsLayers.NameToLayer(CharacterRagdoll.LayerName) < 0)
            PhysicsLayers.SetName(layer, CharacterRagdoll.LayerName);
        PhysicsLayers.SetCollision(layer, layer, false);
    }
}
