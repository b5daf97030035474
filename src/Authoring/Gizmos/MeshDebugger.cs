using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Gizmos;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using EngineMesh = CoinTower.Engine.Rendering.Mesh;

namespace CoinTower.Authoring.Gizmos;

/// <summary>
/// Authoring aid: marks one vertex of a mesh holder's mesh with a small sphere and draws its normal, in the
/// debug overlay. <see cref="Next"/> and <see cref="Previous"/> step through the vertices with wrap-around.
/// </summary>
public sealed class MeshDebugger : Behaviour, IGizmoDrawer
{
    public MeshFilter? meshFilter;
    public int vertexIndex;
    public List<Vector3> vertices = new();
    public List<Vector3> normals = new();
    public EngineMesh? mesh;
    public Color color = new(0f, 0f, 1f, 1f);
    public float radius = 0.05f;
    public float normalLength = 0.1f;

    /// <summary>Takes the holder's shared mesh and refills <see cref="vertices"/> and <see cref="normals"/> from it.</summary>
    public void Refresh()
    {
        if (meshFilter is null) return;
        mesh = meshFilter.SharedMesh;
        if (mesh is null)
        {
            vertices.Clear();
            normals.Clear();
            return;
        }
        mesh.GetVertices(vertices);
        mesh.GetNormals(normals);
    }

    /// <summary>Refreshes, then selects the next vertex (after the last comes vertex 0).</summary>
    public void Next() => Step(+1);

    /// <summary>Refreshes, then selects the previous vertex (before vertex 0 comes the last).</summary>
    public void Previous() => Step(-1);

    /// <summary>
    /// The marker at the selected vertex in world space and a ray along its normal (converted as a direction,
    /// scale included) of <see cref="normalLength"/> times its length. Draws nothing when there is no mesh
    /// holder, and nothing for an index outside the vertices or a normal the mesh does not have.
    /// </summary>
    public void DrawGizmos()
    {
        if (meshFilter is null) return;
        Refresh();
        if ((uint)vertexIndex >= (uint)vertices.Count) return;
        var holder = meshFilter.Transform;
        var point = holder.TransformPoint(vertices[vertexIndex]);
        GizmosUtility.DrawSphere(point, radius, color);
        if ((uint)vertexIndex < (uint)normals.Count)
            Gizmo.DrawRay(point, holder.TransformVector(normals[vertexIndex]) * normalLength);
    }

    private void Step(int delta)
    {
        Refresh();
        int count = vertices.Count;
        // No vertices leaves the selection alone; there is nothing to wrap over.
        if (count == 0) return;
        long index = (long)vertexIndex + delta;
        vertexIndex = (int)((index % count + count) % count);
    }
}
