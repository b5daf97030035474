using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CoinTower.Engine.Physics;

/// <summary>A Jitter2 shape that knows which collider it was made for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }

    /// <summary>
    /// The collider a broadphase proxy was made for, or null for a proxy of none (Jitter2's own). Tested against the
    /// two sealed shape types first: the broadphase filter, every query and the trigger search ask this of each
    /// candidate, and a type test is cheaper there than a test for the interface.
    /// </summary>
    static Collider? OwnerOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderTriangle triangle => triangle.Owner,
        ColliderShape shape => shape.Owner,
        IColliderShape other => other.Owner,
        _ => null,
    };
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
    /// <summary>How far outside an edge, as a share of the edge's length, a hit still counts (rounding).</summary>
    private const float EdgeTolerance = 1e-5f;

    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    /// <summary>
    /// Like Jitter2's triangle test (back faces culled), but a hit on the triangle's edges and corners counts: its
    /// own test leaves them out, so a ray through the edge two triangles share, or a corner several share, went
    /// through the mesh between them.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var triangle = Mesh.Indices[Index];
        var a = Mesh.Vertices[triangle.IndexA];
        var b = Mesh.Vertices[triangle.IndexB];
        var c = Mesh.Vertices[triangle.IndexC];
        var n = JVector.Cross(b - a, c - a);
        if (JVector.Dot(n, triangle.Normal) < 0f) n = -n;
        float area = n.Length();
        if (!(area > 1e-12f)) return false;
        n *= 1f / area;

        float facing = JVector.Dot(direction, n);
        if (!(facing < 0f)) return false;
        float t = JVector.Dot(a - origin, n) / facing;
        if (t < 0f) return false;
        var point = origin + t * direction;
        if (!Inside(a, b, point, n) || !Inside(b, c, point, n) || !Inside(c, a, point, n)) return false;
        normal = n;
        lambda = t;
        return true;
    }

    /// <summary>Whether <paramref name="point"/> lies on the triangle's side of the edge from <paramref name="from"/> to <paramref name="to"/>, or on it.</summary>
    private static bool Inside(in JVector from, in JVector to, in JVector point, in JVector normal)
    {
        var edge = to - from;
        return JVector.Dot(JVector.Cross(edge, point - from), normal) >= -EdgeTolerance * JVector.Dot(edge, edge);
    }
}
