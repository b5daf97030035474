namespace CoinTower.Engine.Rendering;

/// <summary>
/// The engine's mesh combination for meshes that share one skeleton: inputs laid end to end in one new mesh
/// with a single submesh, no placement applied.
/// </summary>
public static class MeshCombine
{
    /// <summary>
    /// A new mesh holding every input in order: all of each input's vertex channels, and the triangles of all
    /// of its submeshes (indices raised by the vertices before it) in one submesh. Input k's bone indices are
    /// raised by k × <paramref name="boneIndexStride"/>, as if each input brought its own copy of a skeleton of
    /// that many bones; callers that skin every input against one shared bone array take that shift back. A
    /// channel that some inputs lack is filled for them with defaults (zero normals, tangents and texture
    /// coordinates, white, a zero weight on bone k × stride), and left out when no input has it. The result has
    /// no bind poses and no blend shapes.
    /// </summary>
    /// <exception cref="ArgumentException">An input is null.</exception>
    public static Mesh MergeIntoOneSubmesh(IReadOnlyList<Mesh> meshes, int boneIndexStride, string name = "Combined")
    {
        ArgumentNullException.ThrowIfNull(meshes);
        var channels = new CombinedVertices();
        int indexTotal = 0;
        for (int i = 0; i < meshes.Count; i++)
        {
            var mesh = meshes[i] ?? throw new ArgumentException($"Mesh {i} of the {meshes.Count} to combine is missing.", nameof(meshes));
            channels.Count(mesh);
            indexTotal += mesh.IndexCount;
        }

        channels.Allocate();
        var triangles = new int[indexTotal];
        int indexOffset = 0;
        for (int k = 0; k < meshes.Count; k++)
        {
            var mesh = meshes[k];
            int shift = k * boneIndexStride;
            int vertexOffset = channels.Append(mesh, placement: null, shift, fillBone: shift);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var list = mesh.GetTriangleData(s);
                CombinedVertices.ShiftIndices(list, triangles.AsSpan(indexOffset), vertexOffset);
                indexOffset += list.Length;
            }
        }

        var result = new Mesh(name);
        result.SetVertices(channels.Vertices);
        result.SetNormals(channels.Normals);
        result.SetTangents(channels.Tangents);
        result.SetColors(channels.Colors);
        result.SetUVs(channels.UV);
        result.SetBoneWeights(channels.BoneWeights);
        result.SetTriangles(triangles, 0);
        return result;
    }
}
