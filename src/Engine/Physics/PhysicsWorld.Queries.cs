using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CoinTower.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _queryStamp;
    private int _rayMask;
    private QueryTriggers _rayTriggers;

    /// <summary>
    /// Finds the colliders overlapping an oriented box and writes them into <paramref name="results"/>,
    /// each once, in no particular order. Stops when the buffer is full. Allocates nothing.
    /// </summary>
    /// <param name="center">World centre of the box.</param>
    /// <param name="halfExtents">Half the box's size along its own axes, world units.</param>
    /// <param name="rotation">World rotation of the box.</param>
    /// <param name="results">The caller's buffer; entries past the returned count are left as they were.</param>
    /// <param name="layerMask">Layers to report (bit n for layer n); all by default.</param>
    /// <param name="triggers">Whether trigger colliders are reported.</param>
    /// <returns>How many colliders were written (0 to the buffer's length).</returns>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results, int layerMask = -1, QueryTriggers triggers = QueryTriggers.Include)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (_world is null || results.Length == 0 || layerMask == 0) return 0;
        PrepareQuery();
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(MinSize));
        rotation = Quaternion.Normalize(rotation);
        var extents = JitterMath.RotatedExtents(half, rotation);
        var bounds = new JBoundingBox(JitterMath.ToJ(center - extents), JitterMath.ToJ(center + extents));
        var box = SupportPrimitives.CreateBox(JitterMath.ToJ(half));
        return Collect(in box, JitterMath.ToJ(rotation), JitterMath.ToJ(center), bounds, results, layerMask, triggers);
    }

    /// <summary>
    /// Finds the colliders overlapping a sphere and writes them into <paramref name="results"/>, each once.
    /// Stops when the buffer is full. Allocates nothing.
    /// </summary>
    /// <returns>How many colliders were written (0 to the buffer's length).</returns>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = -1, QueryTriggers triggers = QueryTriggers.Include)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (_world is null || results.Length == 0 || layerMask == 0) return 0;
        PrepareQuery();
        radius = MathF.Max(MathF.Abs(radius), MinSize);
        var extents = new Vector3(radius);
        var bounds = new JBoundingBox(JitterMath.ToJ(center - extents), JitterMath.ToJ(center + extents));
        var sphere = SupportPrimitives.CreateSphere(radius);
        return Collect(in sphere, JQuaternion.Identity, JitterMath.ToJ(center), bounds, results, layerMask, triggers);
    }

    private int Collect<T>(in T support, in JQuaternion orientation, in JVector position, in JBoundingBox bounds, Collider[] results, int layerMask, QueryTriggers triggers)
        where T : struct, ISupportMappable
    {
        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        _world!.DynamicTree.Query(ref sink, bounds);
        int stamp = ++_queryStamp;
        int count = 0;
        for (int i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            if (IColliderShape.OwnerOf(_candidates[i]) is not { } collider) continue;
            var shape = (RigidBodyShape)_candidates[i];
            if (!collider.Registered || collider.QueryStamp == stamp) continue;
            if (!Accepts(collider, layerMask, triggers)) continue;
            var body = shape.RigidBody;
            if (!NarrowPhase.Overlap(support, shape, orientation, body.Orientation, position, body.Position)) continue;
            collider.QueryStamp = stamp;
            results[count++] = collider;
        }
        _candidates.Clear();
        return count;
    }

    /// <summary>
    /// Casts a ray and reports the nearest collider it hits within <paramref name="maxDistance"/>. Colliders
    /// that contain the origin are not hit. Allocates nothing.
    /// </summary>
    /// <param name="origin">World start of the ray.</param>
    /// <param name="direction">World direction; need not be unit length (a zero direction hits nothing).</param>
    /// <param name="hit">The hit: point, normal, distance from the origin, collider.</param>
    /// <param name="maxDistance">Longest distance, world units; unlimited by default.</param>
    /// <param name="layerMask">Layers that can be hit (bit n for layer n); all by default.</param>
    /// <param name="triggers">Whether trigger colliders can be hit.</param>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, QueryTriggers triggers = QueryTriggers.Include)
    {
        hit = default;
        float length = direction.Length();
        if (_world is null || !(length > 1e-12f) || !(maxDistance > 0f) || layerMask == 0) return false;
        PrepareQuery();
        var unit = direction / length;
        _rayMask = layerMask;
        _rayTriggers = triggers;
        var tree = _world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(JitterMath.ToJ(origin), JitterMath.ToJ(unit), _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : tree.RayCast(JitterMath.ToJ(origin), JitterMath.ToJ(unit), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || IColliderShape.OwnerOf(proxy) is not { } owner) return false;
        hit = new RaycastHit(origin + unit * lambda, JitterMath.ToV(normal), lambda, owner);
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
        => IColliderShape.OwnerOf(proxy) is { Registered: true } owner && Accepts(owner, _rayMask, _rayTriggers);

    // A ray that starts inside a shape reports it at distance 0 with no normal; such shapes are not hit.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    private static bool Accepts(Collider collider, int layerMask, QueryTriggers triggers)
    {
        if (triggers == QueryTriggers.Ignore && collider.IsTrigger) return false;
        int layer = collider.GameObject.Layer;
        return (layerMask & (1 << layer)) != 0;
    }
}
