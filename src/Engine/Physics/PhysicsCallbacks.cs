using System.Collections.Concurrent;
using System.Reflection;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;

namespace CoinTower.Engine.Physics;

/// <summary>Which physics callbacks a behaviour type overrides, so contacts and triggers call only those.</summary>
[Flags]
internal enum PhysicsCallback
{
    None = 0,
    TriggerEnter = 1,
    TriggerExit = 2,
    CollisionEnter = 4,
    CollisionExit = 8,
}

internal static class PhysicsCallbacks
{
    // A pure function of the type; cleared with the session only to keep the statics rule simple.
    private static readonly ConcurrentDictionary<Type, PhysicsCallback> Cache = new();

    public static PhysicsCallback Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static PhysicsCallback Compute(Type type)
    {
        var mask = PhysicsCallback.None;
        if (Overrides(type, "OnTriggerEnter", typeof(Collider))) mask |= PhysicsCallback.TriggerEnter;
        if (Overrides(type, "OnTriggerExit", typeof(Collider))) mask |= PhysicsCallback.TriggerExit;
        if (Overrides(type, "OnCollisionEnter", typeof(Collision))) mask |= PhysicsCallback.CollisionEnter;
        if (Overrides(type, "OnCollisionExit", typeof(Collision))) mask |= PhysicsCallback.CollisionExit;
        return mask;
    }

    private static bool Overrides(Type type, string name, Type argument)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { argument });
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }

    [ResetOnNewSession]
    internal static void Reset() => Cache.Clear();
}
