using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Run;

/// <summary>One authored call of a <see cref="ContactCallback"/>: the object it goes to and how to call it.</summary>
public sealed class ContactCallbackEntry
{
    public EngineObject? Target;
    public IContactInvoker? Invoker;
}
