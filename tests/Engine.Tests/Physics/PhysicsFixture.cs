using System.Numerics;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsFixture
{
    /// <summary>A static box: a ground slab when given a wide, thin size.</summary>
    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A box with a rigid body, simulated unless <paramref name="kinematic"/>.</summary>
    public static Rigidbody Body(string name, Vector3 position, Vector3 size, bool kinematic = false, float mass = 1f, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.IsKinematic = kinematic;
        return body;
    }

    public static BoxCollider Trigger(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var box = StaticBox(name, position, size, layer);
        box.IsTrigger = true;
        return box;
    }
}

/// <summary>Records every physics callback its object receives.</summary>
internal sealed class PhysicsRecorder : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collider> Entered = new();
    public readonly List<Collider> Exited = new();
    public readonly List<(Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)> Contacts = new();
    public int ContactEnds;

    protected override void OnTriggerEnter(Collider other)
    {
        Entered.Add(other);
        Events.Add("enter " + other.Name);
    }

    protected override void OnTriggerExit(Collider other)
    {
        Exited.Add(other);
        Events.Add("exit " + other.Name);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Contacts.Add((collision.Collider, collision.Point, collision.Normal, collision.RelativeVelocity));
        Events.Add("contact " + collision.Collider.Name);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        ContactEnds++;
        Events.Add("apart " + collision.Collider.Name);
    }
}
