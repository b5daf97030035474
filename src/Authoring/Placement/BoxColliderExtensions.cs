using System.Numerics;
using CoinTower.Authoring.Editor;
using CoinTower.Engine;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Extensions;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Authoring.Placement;

/// <summary>
/// Authoring operations that size a box collider to enclose what lies under its object: the visible meshes,
/// the child box colliders, or either measured along the first child's axes. Each change goes through the
/// editor's undo and mark-changed hooks (<see cref="ComponentExtensions"/>).
/// </summary>
public static class BoxColliderExtensions
{
    /// <summary>
    /// Fits the box around the world bounds of the mesh renderers on its object and its active descendants,
    /// plus <paramref name="padding"/> (local units) on each full side length. With no renderer it logs
    /// "No MeshRenderers found in children" in red and changes nothing.
    /// </summary>
    public static void FitToMeshes(this BoxCollider collider, float padding)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var renderers = collider.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: false);
        if (renderers.Count == 0)
        {
            Log.Info("<color=red>No MeshRenderers found in children</color>");
            return;
        }
        var bounds = new Bounds(renderers[0].Bounds.Center, Vector3.Zero);
        foreach (var renderer in renderers) bounds.Encapsulate(renderer.Bounds);
        Apply(collider, bounds, padding);
    }

    /// <summary>
    /// Fits the box around the world bounds of the box colliders on its object's active descendants, plus
    /// <paramref name="padding"/>; colliders on the fitted collider's own object never count. With none it
    /// logs "No BoxColliders found in children" in red and changes nothing.
    /// </summary>
    public static void FitToColliders(this BoxCollider collider, float padding)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var own = collider.Transform;
        var colliders = collider.GameObject.GetComponentsInChildren<BoxCollider>(includeInactive: false);
        colliders.RemoveAll(c => ReferenceEquals(c.Transform, own));
        if (colliders.Count == 0)
        {
            Log.Info("<color=red>No BoxColliders found in children</color>");
            return;
        }
        var bounds = new Bounds(colliders[0].Bounds.Center, Vector3.Zero);
        foreach (var child in colliders) bounds.Encapsulate(child.Bounds);
        Apply(collider, bounds, padding);
    }

    /// <summary>
    /// Fits the box along the first active direct child's axes: the object takes that child's world position
    /// and rotation (its children keep their world placement), the box is fitted with the object turned to the
    /// world axes (<see cref="FitToColliders"/> when <paramref name="useColliders"/>, else
    /// <see cref="FitToMeshes"/>), and the object is turned back. Afterwards every child is where it was, and
    /// the object stands where the first child does. With no active direct child there is nothing to align
    /// to: one line says so and nothing changes.
    /// </summary>
    public static void FitToChildrenAligned(this BoxCollider collider, bool useColliders, float padding)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var parent = collider.Transform;
        var children = parent.GetImmediateChildrenAsTransforms(includeInactive: false);
        if (children.Count == 0)
        {
            Log.Info($"<color=red>No active children to align '{parent.GameObject.Name}' to; the collider was not fitted</color>");
            return;
        }
        var positions = new Vector3[children.Count];
        var rotations = new Quaternion[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            positions[i] = children[i].Position;
            rotations[i] = children[i].Rotation;
        }

        AlignToFirstChild(parent, positions[0], rotations[0]);

        ComponentExtensions.RecordForUndo(children, "Restore children world values");
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SetPositionAndRotation(positions[i], rotations[i]);
            ComponentExtensions.MarkDirty(children[i]);
        }

        ComponentExtensions.RecordForUndo(parent, "Aligned parent transform to world axes");
        parent.Rotation = Quaternion.Identity;
        ComponentExtensions.MarkDirty(parent);

        if (useColliders) collider.FitToColliders(padding);
        else collider.FitToMeshes(padding);

        AlignToFirstChild(parent, positions[0], rotations[0]);
        ComponentExtensions.MarkDirty(collider);
    }

    /// <summary>Each component replaced by its absolute value.</summary>
    public static Vector3 FixNegativeSize(Vector3 size) => Vector3.Abs(size);

    private static void AlignToFirstChild(Transform parent, Vector3 position, Quaternion rotation)
    {
        ComponentExtensions.RecordForUndo(parent, "Aligned parent transform to first child");
        parent.SetPositionAndRotation(position, rotation);
        ComponentExtensions.MarkDirty(parent);
    }

    private static void Apply(BoxCollider collider, Bounds bounds, float padding)
    {
        var t = collider.Transform;
        ComponentExtensions.RecordForUndo(collider, "Changed collider");
        // The size is a length along each axis, so it converts as a vector (scale and turn, no move); the
        // padding goes on before the signs a turn may leave are dropped.
        collider.Size = FixNegativeSize(t.InverseTransformVector(bounds.Size) + new Vector3(padding));
        collider.Center = t.InverseTransformPoint(bounds.Center);
        ComponentExtensions.MarkDirty(collider);
    }
}
