using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Rendering.Meshes;

/// <summary>
/// Turns a character built of rigid parts (one mesh renderer per part, each a child of the bone it follows)
/// into one skinned mesh drawn in one call: every part's triangles, placed where the part is drawn now,
/// each vertex following its part's bone fully and coloured with its part's colour, combined with
/// <see cref="SkinnedMeshOptimizer.CombineFast"/> onto a new child of the character's root.
/// <para>
/// Only opaque, untextured parts are taken (their look is a colour, which a vertex can carry); transparent
/// or textured ones stay as they are. Unlit and emissive looks do not survive: the combined material is one
/// lit material, so an unlit part is shaded like the rest. A part's object that holds nothing but its mesh
/// is removed; otherwise only its renderer is switched off.
/// </para>
/// </summary>
public static class SkinnedPartsCombiner
{
    /// <summary>Name of the object that carries the combined mesh.</summary>
    public const string CombinedName = "Body (Combined)";

    /// <summary>
    /// Combines the parts under <paramref name="skeleton"/>'s object and returns the new renderer, or null when
    /// no part qualifies. <paramref name="material"/> is the combined mesh's material (a white lit one when
    /// null); the vertex colours tint it.
    /// </summary>
    public static SkinnedMeshRenderer? Combine(HumanSkeleton skeleton, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        var root = skeleton.Transform;
        var boneIds = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        for (int h = 0; h < HumanBones.Count; h++)
            if (skeleton.GetBone((HumanBodyBones)h) is { } bone) boneIds.TryAdd(bone, h);

        // Each qualifying part with the bone it follows; bones listed in humanoid-id order.
        var parts = new List<(MeshRenderer Renderer, Mesh Mesh, Transform Bone)>();
        var usedBones = new SortedDictionary<int, Transform>();
        foreach (var renderer in root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (!renderer.Enabled || renderer.Mesh is not { VertexCount: > 0 } mesh || !IsPlain(renderer, mesh)) continue;
            var bone = BoneOf(renderer.Transform, root, boneIds);
            if (bone is null) continue;
            parts.Add((renderer, mesh, bone));
            usedBones[boneIds[bone]] = bone;
        }
        if (parts.Count == 0) return null;

        var holder = root.GameObject.Scene is null ? GameObject.CreateTemplate(CombinedName) : new GameObject(CombinedName);
        holder.Layer = root.GameObject.Layer;
        holder.Transform.SetParent(root, false);
        var meshSpace = holder.Transform;

        var bones = new Transform?[usedBones.Count];
        var boneIndex = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        var bindposes = new Matrix4x4[usedBones.Count];
        int b = 0;
        foreach (var bone in usedBones.Values)
        {
            bones[b] = bone;
            boneIndex[bone] = b;
            bindposes[b] = meshSpace.LocalToWorld * bone.WorldToLocal;
            b++;
        }

        var meshes = new Mesh[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var (renderer, mesh, bone) = parts[i];
            meshes[i] = BakePart(renderer, mesh, renderer.Transform.LocalToWorld * meshSpace.WorldToLocal, boneIndex[bone], bindposes);
        }

        var skinned = holder.AddComponent<SkinnedMeshRenderer>();
        SkinnedMeshOptimizer.CombineFast(skinned, skeleton.GetBone(HumanBodyBones.Hips) ?? root, bones, meshes,
            material ?? new Material("Character (Combined)", Color.White));
        skinned.SharedMesh!.Name = root.GameObject.Name + " (Combined)";

        foreach (var (renderer, _, _) in parts) Retire(renderer);
        return skinned;
    }

    private static bool IsPlain(MeshRenderer renderer, Mesh mesh)
    {
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var material = renderer.MaterialFor(s);
            if (material is not null && (material.Transparent || material.TextureName is not null)) return false;
        }
        return true;
    }

    private static Transform? BoneOf(Transform part, Transform root, Dictionary<Transform, int> boneIds)
    {
        for (var t = part; t is not null && !ReferenceEquals(t, root); t = t.Parent)
            if (boneIds.ContainsKey(t)) return t;
        return null;
    }

    /// <summary>The part's mesh in the combined mesh's space, every vertex on one bone, coloured by its submesh's colour.</summary>
    private static Mesh BakePart(MeshRenderer renderer, Mesh source, Matrix4x4 toMeshSpace, int bone, Matrix4x4[] bindposes)
    {
        int n = source.VertexCount;
        var forNormals = Matrix4x4.Invert(toMeshSpace, out var inverse) ? Matrix4x4.Transpose(inverse) : toMeshSpace;
        var vertices = new Vector3[n];
        var sourceVertices = source.VertexData;
        for (int v = 0; v < n; v++) vertices[v] = Vector3.Transform(sourceVertices[v], toMeshSpace);

        var normals = Array.Empty<Vector3>();
        if (source.NormalData.Length == n)
        {
            normals = new Vector3[n];
            var sourceNormals = source.NormalData;
            for (int v = 0; v < n; v++) normals[v] = MathUtil.NormalizedOrZero(Vector3.TransformNormal(sourceNormals[v], forNormals));
        }

        // A vertex shared by submeshes of different colours takes the first submesh's; one no triangle uses, the
        // first submesh's too.
        var colors = new Color[n];
        Array.Fill(colors, renderer.BaseColorFor(0));
        var coloured = new bool[n];
        var sourceColors = source.ColorData;
        for (int s = 0; s < source.SubMeshCount; s++)
        {
            var tint = renderer.BaseColorFor(s);
            var triangles = source.GetTriangleData(s);
            for (int i = 0; i < triangles.Length; i++)
            {
                int v = triangles[i];
                if (coloured[v]) continue;
                coloured[v] = true;
                colors[v] = tint;
            }
        }
        if (sourceColors.Length == n)
            for (int v = 0; v < n; v++) colors[v] = sourceColors[v] * colors[v];

        var weights = new BoneWeight[n];
        Array.Fill(weights, BoneWeight.Single(bone));

        var part = new Mesh(source.Name);
        part.SetVertices(vertices);
        part.SetNormals(normals);
        part.SetUVs(source.UVData);
        part.SetColors(colors);
        part.SetBoneWeights(weights);
        part.Bindposes = bindposes;
        part.SubMeshCount = source.SubMeshCount;
        for (int s = 0; s < source.SubMeshCount; s++) part.SetTriangles(source.GetTriangleData(s), s);
        return part;
    }

    private static void Retire(MeshRenderer renderer)
    {
        // Off at once, so a part destroyed only at the end of the frame is not drawn next to the combined mesh.
        renderer.Enabled = false;
        var go = renderer.GameObject;
        bool onlyTheMesh = go.Transform.ChildCount == 0 && go.ComponentCount == 3 && go.GetComponent<MeshFilter>() is not null;
        if (!onlyTheMesh) return;
        if (go.Scene is null) EngineObject.DestroyImmediate(go);
        else EngineObject.Destroy(go);
    }
}
