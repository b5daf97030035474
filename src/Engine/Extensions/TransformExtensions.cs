using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Extensions;

/// <summary>Transform helpers: copying placement, listing and destroying children, rotations between spaces.</summary>
public static class TransformExtensions
{
    /// <summary>
    /// Copies, each only where its flag is set and in this order, the world position, the world rotation
    /// and the local scale of <paramref name="copyFrom"/> onto <paramref name="transform"/>.
    /// </summary>
    public static void CopyValues(this Transform transform, Transform copyFrom, bool position, bool rotation, bool scale)
    {
        if (position) transform.Position = copyFrom.Position;
        if (rotation) transform.Rotation = copyFrom.Rotation;
        if (scale) transform.LocalScale = copyFrom.LocalScale;
    }

    /// <summary>
    /// The objects of the direct children, in child order. Without <paramref name="includeInactive"/> only
    /// children whose own active flag is set, even if an ancestor makes them inactive in the hierarchy.
    /// </summary>
    public static List<GameObject> GetImmediateChildren(this Transform transform, bool includeInactive)
    {
        var children = new List<GameObject>(transform.ChildCount);
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (includeInactive || child.ActiveSelf) children.Add(child);
        }
        return children;
    }

    /// <summary>The same children as <see cref="GetImmediateChildren"/>, as transforms.</summary>
    public static List<Transform> GetImmediateChildrenAsTransforms(this Transform transform, bool includeInactive)
    {
        var children = new List<Transform>(transform.ChildCount);
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (includeInactive || child.GameObject.ActiveSelf) children.Add(child);
        }
        return children;
    }

    /// <summary>
    /// The world box around every mesh renderer on the transform's object and below it, skipping inactive
    /// objects: a zero box at the centre of the first renderer's bounds, grown to enclose all of them.
    /// False, with an all-zero box, when there is no such renderer.
    /// </summary>
    public static bool TryGetCollectiveBounds(this Transform transform, out Bounds bounds)
    {
        var renderers = transform.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: false);
        if (renderers.Count == 0)
        {
            bounds = default;
            return false;
        }
        bounds = new Bounds(renderers[0].Bounds.Center, Vector3.Zero);
        for (int i = 0; i < renderers.Count; i++) bounds.Encapsulate(renderers[i].Bounds);
        return true;
    }

    /// <summary>As <see cref="TryGetCollectiveBounds"/>, the box only; the all-zero box when there is no active mesh renderer.</summary>
    public static Bounds GetCollectiveBounds(this Transform transform)
    {
        transform.TryGetCollectiveBounds(out var bounds);
        return bounds;
    }

    /// <summary>
    /// Destroys every direct child, from the last to the first. In a running scene each child goes at the
    /// end of the frame (so the child count holds during the walk) and the destroyed objects are returned;
    /// on an object outside any scene (a template being authored) each goes at once and the list is empty.
    /// </summary>
    public static List<GameObject> DestroyChildren(this Transform transform)
    {
        var destroyed = new List<GameObject>();
        bool running = transform.GameObject.Scene is not null;
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).GameObject;
            if (running)
            {
                destroyed.Add(child);
                EngineObject.Destroy(child);
            }
            else
            {
                EngineObject.DestroyImmediate(child);
            }
        }
        return destroyed;
    }

    /// <summary>inverse(world rotation of the transform) · <paramref name="worldRotation"/>.</summary>
    public static Quaternion InverseTransformRotation(this Transform transform, Quaternion worldRotation)
        => Quaternion.Inverse(transform.Rotation) * worldRotation;

    /// <summary>world rotation of the transform · <paramref name="localRotation"/>.</summary>
    public static Quaternion TransformRotation(this Transform transform, Quaternion localRotation)
        => transform.Rotation * localRotation;
}
