using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Run;

/// <summary>
/// An oriented box carried by an owner transform and tested against the physics scene on demand. The
/// owner calls <see cref="CheckCollisions"/> when it needs fresh results and reads <see cref="hitCount"/>
/// and <see cref="Hits"/> right after. A plain object held in a field of its owning component; the
/// box's shape is a shared <see cref="SensorParameters"/> asset.
/// </summary>
public class Sensor
{
    /// <summary>Most colliders one check reports; when more overlap, the physics picks which.</summary>
    public const int Capacity = 10;

    /// <summary>Draw the box in the authoring view.</summary>
    public bool drawGizmo;

    /// <summary>The transform that carries the box.</summary>
    public Transform? owner;

    /// <summary>The box's shape.</summary>
    public SensorParameters? parameters;

    /// <summary>How many colliders the last check found (0..<see cref="Capacity"/>).</summary>
    public int hitCount;

    /// <summary>The result buffer, made once with <see cref="Capacity"/> slots and reused; entries past <see cref="hitCount"/> are stale.</summary>
    public Collider?[] hits = new Collider?[Capacity];

    /// <summary>World centre of the box: the owner's local-to-world conversion of the parameters' centre.</summary>
    public Vector3 Center => owner!.TransformPoint(parameters!.center);

    /// <summary>Full size of the box, world units.</summary>
    public Vector3 Size => parameters!.size;

    /// <summary>World rotation of the box: the owner's rotation, then the parameters' offset.</summary>
    public Quaternion Rotation => owner!.Rotation * parameters!.rotationOffset;

    /// <summary>The colliders found by the last check, in buffer order: a view over the buffer, no copy.</summary>
    public ReadOnlySpan<Collider> Hits => hits.AsSpan(0, hitCount)!;

    /// <summary>True when the sensor has no owner (the authoring inspector flags it).</summary>
    public bool noOwner => owner is null || owner.IsDestroyed;

    /// <summary>True when the sensor has no parameters (the authoring inspector flags it).</summary>
    public bool noParameters => parameters is null;

    /// <summary>
    /// Runs the box query on the owner's scene, on the parameters' layers and with trigger colliders
    /// included, writing into the fixed buffer without allocating. A sensor without an owner in a scene or
    /// without parameters finds nothing.
    /// </summary>
    public virtual void CheckCollisions()
    {
        var scene = owner is null || owner.IsDestroyed ? null : owner.GameObject.Scene;
        if (scene is null || parameters is null)
        {
            hitCount = 0;
            return;
        }
        if (hits is null || hits.Length != Capacity) hits = new Collider?[Capacity];
        hitCount = scene.Physics.OverlapBox(Center, parameters.size * 0.5f, Rotation, hits!, parameters.layerMask, QueryTriggers.Include);
    }

    /// <summary>The authoring view's drawing, blue while nothing is found and red otherwise.</summary>
    /// <param name="wireCube">Draws a wire cube of unit size under a world matrix.</param>
    public void DrawGizmos(Action<Matrix4x4, Color> wireCube) => DrawGizmos(wireCube, Color.Blue, Color.Red);

    /// <summary>
    /// The authoring view's drawing: a wire unit cube scaled to the box's size, turned and placed like the
    /// box, in <paramref name="noCollisionsColor"/> when the last check found nothing and in
    /// <paramref name="collidedColor"/> otherwise. Nothing without <see cref="drawGizmo"/>, an owner or parameters.
    /// </summary>
    public void DrawGizmos(Action<Matrix4x4, Color> wireCube, Color noCollisionsColor, Color collidedColor)
    {
        if (!drawGizmo || noOwner || noParameters) return;
        var matrix = Matrix4x4.CreateScale(parameters!.size) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Center);
        wireCube(matrix, hitCount == 0 ? noCollisionsColor : collidedColor);
    }
}
