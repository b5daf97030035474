using System.Numerics;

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
        int vertexTotal = 0, indexTotal = 0;
        bool anyNormals = false, anyTangents = false, anyColors = false, anyUV = false, anyWeights = false;
        for (int i = 0; i < meshes.Count; i++)
        {
            var mesh = meshes[i] ?? throw new ArgumentException($"Mesh {i} of the {meshes.Count} to combine is missing.", nameof(meshes));
            vertexTotal += mesh.VertexCount;
            indexTotal += mesh.IndexCount;
            anyNormals |= mesh.NormalData.Length > 0;
            anyTangents |= mesh.TangentData.Length > 0;
            anyColors |= mesh.ColorData.Length > 0;
            anyUV |= mesh.UVData.Length > 0;
            anyWeights |= mesh.BoneWeightData.Length > 0;
        }

        var vertices = new Vector3[vertexTotal];
        var normals = anyNormals ? new Vector3[vertexTotal] : Array.Empty<Vector3>();
        var tangents = anyTangents ? new Vector4[vertexTotal] : Array.Empty<Vector4>();
        var colors = anyColors ? new Color[vertexTotal] : Array.Empty<Color>();
        var uv = anyUV ? new Vector2[vertexTotal] : Array.Empty<Vector2>();
        var weights = anyWeights ? new BoneWeight[vertexTotal] : Array.Empty<BoneWeight>();
        var triangles = new int[indexTotal];

        int vertexOffset = 0, indexOffset = 0;
        for (int k = 0; k < meshes.Count; k++)
        {
            var mesh = meshes[k];
            int n = mesh.VertexCount;
            mesh.VertexData.CopyTo(vertices.AsSpan(vertexOffset));
            if (anyNormals && mesh.NormalData.Length == n) mesh.NormalData.CopyTo(normals.AsSpan(vertexOffset));
            if (anyTangents && mesh.TangentData.Length == n) mesh.TangentData.CopyTo(tangents.AsSpan(vertexOffset));
            if (anyUV && mesh.UVData.Length == n) mesh.UVData.CopyTo(uv.AsSpan(vertexOffset));
            if (anyColors)
            {
                if (mesh.ColorData.Length == n) mesh.ColorData.CopyTo(colors.AsSpan(vertexOffset));
                else colors.AsSpan(vertexOffset, n).Fill(Color.White);
            }
            if (anyWeights)
            {
                int shift = k * boneIndexStride;
                var source = mesh.BoneWeightData;
                for (int v = 0; v < n; v++)
                {
                    var w = source.Length == n ? source[v] : default;
                    w.BoneIndex0 += shift;
                    w.BoneIndex1 += shift;
                    w.BoneIndex2 += shift;
                    w.BoneIndex3 += shift;
                    weights[vertexOffset + v] = w;
                }
            }

            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var list = mesh.GetTriangleData(s);
                for (int i = 0; i < list.Length; i++) triangles[indexOffset + i] = list[i] + vertexOffset;
                indexOffset += list.Length;
            }
            vertexOffset += n;
        }

        var result = new Mesh(name);
        result.SetVertices(vertices);
        result.SetNormals(normals);
        result.SetTangents(tangents);
        result.SetColors(colors);
        result.SetUVs(uv);
        result.SetBoneWeights(weights);
        result.SetTriangles(triangles, 0);
        return result;
    }
}
