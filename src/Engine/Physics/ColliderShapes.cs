using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CoinTower.Engine.Physics;

/// <summary>A Jitter2 shape that knows which collider it was made for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A convex piece of a collider, placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Owner = owner;
        Placement = translation;
    }

    public Collider Owner { get; }

    /// <summary>Where the collider put the shape in its body's frame, before the body's centre-of-mass shift.</summary>
    public JVector Placement { get; }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
