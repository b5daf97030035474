using System.Numerics;
using System.Runtime.InteropServices;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Rendering.Meshes;

/// <summary>
/// Level authoring: merges the meshes under <see cref="root"/> into one mesh with one submesh per source
/// submesh, on a new object "<c>root's name (Combined)</c>" placed like the root, and can then merge the
/// submeshes that share a material, so the merged object costs one draw per distinct material. The source
/// objects are left as they are (hide or delete them once the result looks right). Nothing in the running
/// game calls it.
/// </summary>
public sealed class MeshCombiner : Behaviour
{
    /// <summary>The material put on every submesh by <see cref="Combine"/>.</summary>
    public Material? mat;

    /// <summary>The object whose meshes are combined and whose placement the result copies.</summary>
    public Transform? root;

    /// <summary>The mesh holders to combine, in order; filled by <see cref="FindMeshesInChildren"/>.</summary>
    public List<MeshFilter> meshesToCombine = new();

    /// <summary>The result of the last <see cref="Combine"/>.</summary>
    public Mesh? combinedMesh;

    /// <summary>The mesh holder on the combined object.</summary>
    public MeshFilter? meshFilter;

    /// <summary>The renderer on the combined object.</summary>
    public MeshRenderer? meshRenderer;

    /// <summary>Authoring command: every mesh holder on <see cref="root"/> and below it (active objects only), depth first.</summary>
    public void FindMeshesInChildren()
    {
        var from = RequireRoot();
        meshesToCombine = from.GameObject.GetComponentsInChildren<MeshFilter>(includeInactive: false);
    }

    /// <summary>
    /// Authoring command: makes the combined object from <see cref="meshesToCombine"/>. False, with nothing
    /// made, when fewer than two holders are listed or none of them has a mesh.
    /// </summary>
    public bool Combine()
    {
        combinedMesh = null;
        meshFilter = null;
        meshRenderer = null;
        if (meshesToCombine is null || meshesToCombine.Count < 2) return false;
        var from = RequireRoot();

        var mesh = CombineMeshes(meshesToCombine, from);
        if (mesh is null) return false;
        combinedMesh = mesh;

        string name = from.GameObject.Name + " (Combined)";
        var combined = from.GameObject.Scene is null ? GameObject.CreateTemplate(name) : new GameObject(name);
        combined.Transform.SetPositionAndRotation(from.Position, from.Rotation);
        combined.Transform.LocalScale = from.LocalScale;
        meshFilter = combined.AddComponent<MeshFilter>();
        meshFilter.SharedMesh = mesh;
        meshRenderer = combined.AddComponent<MeshRenderer>();
        var materials = new Material?[mesh.SubMeshCount];
        Array.Fill(materials, mat);
        meshRenderer.SharedMaterials = materials;
        return true;
    }

    /// <summary>
    /// Authoring command, after a successful <see cref="Combine"/>: merges the submeshes that use the same
    /// material (as the source renderers had them) into the first submesh with it, and gives the combined
    /// renderer each distinct material once, in first-found order.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no combined mesh to work on.</exception>
    public void OptimizeMaterials()
    {
        if (combinedMesh is null || meshRenderer is null)
            throw new InvalidOperationException($"{nameof(MeshCombiner)} on '{GameObject.Name}': run {nameof(Combine)} before {nameof(OptimizeMaterials)}.");
        var materials = OptimizeMaterials(out var groups);

        // Groups are numbered as the submeshes were before any merge, so each one is carried through every
        // merge before it: current[s] is where original submesh s sits now.
        var current = new int[combinedMesh.SubMeshCount];
        for (int s = 0; s < current.Length; s++) current[s] = s;
        foreach (var group in groups)
        {
            for (int i = 0; i < group.Count; i++) group[i] = current[group[i]];
            MergeSubmeshesSelectively(combinedMesh, group, out var moved);
            int mergedInto = moved[Min(group)];
            for (int s = 0; s < current.Length; s++)
                current[s] = moved.TryGetValue(current[s], out int now) ? now : mergedInto;
        }
        meshRenderer.SharedMaterials = materials.ToArray();
    }

    /// <summary>
    /// Every listed holder's mesh, end to end: one submesh per source submesh, indices raised by the vertices
    /// before it. Positions, normals, tangents, colours and texture coordinates come along, moved from where
    /// each source is drawn into the combined object's space, so the result looks like the sources did.
    /// The engine's combination does the copying: one input per source submesh, all of one source's inputs
    /// under the same placement, so its vertices go in once.
    /// </summary>
    private static Mesh? CombineMeshes(List<MeshFilter> meshes, Transform root)
    {
        var inputs = new List<CombineInstance>();
        bool anyMesh = false;
        foreach (var filter in meshes)
        {
            if (filter?.SharedMesh is not { } mesh) continue;
            anyMesh = true;
            var toResult = ToResultSpace(filter.Transform, root);
            for (int s = 0; s < mesh.SubMeshCount; s++) inputs.Add(new CombineInstance(mesh, s, toResult));
        }
        if (!anyMesh) return null;

        var combined = new Mesh("Combined");
        combined.CombineMeshes(CollectionsMarshal.AsSpan(inputs), mergeSubMeshes: false, useMatrices: true);
        return combined;
    }

    /// <summary>
    /// Walks the listed holders' submeshes in the order <see cref="CombineMeshes"/> laid them out, with the
    /// material each was drawn with (a renderer's slot, or its last slot for a submesh past its materials;
    /// null for a holder without a renderer or materials, which the engine draws plain white). Returns the
    /// distinct materials in first-found order, and for each material used more than once the group of
    /// submeshes to merge, led by the submesh of its first use.
    /// </summary>
    private List<Material?> OptimizeMaterials(out List<List<int>> listOfListsOfSubmeshesToMerge)
    {
        var unique = new List<Material?>();
        var firstSubmesh = new List<int>();
        var groups = new List<List<int>?>();
        int a = 0;
        foreach (var filter in meshesToCombine)
        {
            if (filter?.SharedMesh is not { } mesh) continue;
            var renderer = filter.GetComponent<MeshRenderer>();
            for (int i = 0; i < mesh.SubMeshCount; i++)
            {
                var material = renderer?.MaterialFor(i);
                int x = unique.IndexOf(material);
                if (x < 0)
                {
                    unique.Add(material);
                    firstSubmesh.Add(a + i);
                    groups.Add(null);
                    continue;
                }
                Log.Info(NameOf(material) + " is a DUPLICATE of " + NameOf(unique[x]));
                if (groups[x] is { } group) group.Add(a + i);
                else groups[x] = new List<int> { firstSubmesh[x], a + i };
            }
            a += mesh.SubMeshCount;
        }

        Log.Info(string.Format("Total of {0} unique materials found:", unique.Count));
        foreach (var material in unique) Log.Info(NameOf(material));

        // In the order each material was first found twice.
        listOfListsOfSubmeshesToMerge = new List<List<int>>();
        var order = new List<(int FirstDuplicate, List<int> Group)>();
        for (int x = 0; x < groups.Count; x++)
            if (groups[x] is { } group) order.Add((group[1], group));
        order.Sort(static (p, q) => p.FirstDuplicate.CompareTo(q.FirstDuplicate));
        foreach (var (_, group) in order)
        {
            listOfListsOfSubmeshesToMerge.Add(group);
            Log.Info("Submeshes to be merged: " + string.Join(", ", group));
        }
        return unique;
    }

    /// <summary>
    /// Puts the triangles of every submesh in <paramref name="submeshesToMerge"/> into the smallest of them and
    /// drops the others; later submeshes move up in order. The map says where each kept submesh went.
    /// </summary>
    private static void MergeSubmeshesSelectively(Mesh mesh, List<int> submeshesToMerge, out Dictionary<int, int> dictOldSubmeshIndicesToNew)
    {
        int m = Min(submeshesToMerge);
        var merged = new List<int>();
        var kept = new List<int>();
        dictOldSubmeshIndicesToNew = new Dictionary<int, int>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (submeshesToMerge.Contains(s))
            {
                merged.AddRange(mesh.GetTriangleData(s).ToArray());
                if (s != m) continue;
            }
            kept.Add(s);
            dictOldSubmeshIndicesToNew[s] = kept.Count - 1;
        }
        // Every kept[k] >= k, so no submesh is read after it has been overwritten.
        for (int k = 0; k < kept.Count; k++)
        {
            if (k == dictOldSubmeshIndicesToNew[m]) mesh.SetTriangles(merged, k);
            else mesh.SetTriangles(mesh.GetTriangleData(kept[k]), k);
        }
        mesh.SubMeshCount = kept.Count;
    }

    /// <summary>
    /// From a source's space into the combined object's, which stands at the root's world position and
    /// rotation with the root's local scale. For a source under the root the local placements up to it are
    /// multiplied, so a source standing at the root's origin keeps its vertices exactly.
    /// </summary>
    private static Matrix4x4 ToResultSpace(Transform source, Transform root)
    {
        var toRoot = Matrix4x4.Identity;
        var t = source;
        for (; t is not null && !ReferenceEquals(t, root); t = t.Parent) toRoot *= Local(t);
        if (t is null) toRoot = source.LocalToWorld * root.WorldToLocal;
        if (root.Parent is null) return toRoot;
        var placement = Matrix4x4.CreateScale(root.LocalScale) * Matrix4x4.CreateFromQuaternion(root.Rotation) * Matrix4x4.CreateTranslation(root.Position);
        return Matrix4x4.Invert(placement, out var worldToResult) ? toRoot * root.LocalToWorld * worldToResult : toRoot;
    }

    private static Matrix4x4 Local(Transform t)
        => Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    private Transform RequireRoot()
        => root ?? throw new InvalidOperationException($"{nameof(MeshCombiner)} on '{GameObject.Name}' has no root to combine.");

    private static int Min(List<int> values)
    {
        int min = int.MaxValue;
        foreach (int value in values) min = Math.Min(min, value);
        return min;
    }

    private static string NameOf(Material? material) => material?.Name ?? "None";
}
