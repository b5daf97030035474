using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Run;

/// <summary>Calls a method on a target with a contact's two parties; shared between a template and its clones.</summary>
public interface IContactInvoker : ISharedAsset
{
    void Call(EngineObject target, GameObject self, Collider? other);
}
