using System.Numerics;

namespace CoinTower.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// Replaces this mesh's contents with the inputs laid end to end, in order: each input brings all of its
    /// mesh's vertices (moved by its matrix when <paramref name="useMatrices"/> is set) and the triangles of
    /// its chosen submesh. With <paramref name="mergeSubMeshes"/> every triangle goes into one submesh;
    /// otherwise each input becomes its own submesh. A channel that some inputs lack is filled with defaults
    /// (zero normals and tangents, white, zero texture coordinates, zero weights). Bind poses are concatenated
    /// and each input's bone indices are raised by the number of bind poses before it, so skinned inputs keep
    /// pointing at their own bones.
    /// </summary>
    public void CombineMeshes(ReadOnlySpan<CombineInstance> combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        int vertexTotal = 0, bindposeTotal = 0;
        bool anyNormals = false, anyTangents = false, anyColors = false, anyUV = false, anyWeights = false;
        for (int i = 0; i < combine.Length; i++)
        {
            var mesh = combine[i].Mesh ?? throw new ArgumentException($"Combine input {i} has no mesh.", nameof(combine));
            if ((uint)combine[i].SubMeshIndex >= (uint)mesh.SubMeshCount)
                throw new ArgumentException($"Combine input {i}: mesh '{mesh.Name}' has no submesh {combine[i].SubMeshIndex}.", nameof(combine));
            vertexTotal += mesh.VertexCount;
            bindposeTotal += mesh._bindposes.Length;
            anyNormals |= mesh._normals.Length > 0;
            anyTangents |= mesh._tangents.Length > 0;
            anyColors |= mesh._colors.Length > 0;
            anyUV |= mesh._uv.Length > 0;
            anyWeights |= mesh._boneWeights.Length > 0;
        }

        var vertices = new Vector3[vertexTotal];
        var normals = anyNormals ? new Vector3[vertexTotal] : Array.Empty<Vector3>();
        var tangents = anyTangents ? new Vector4[vertexTotal] : Array.Empty<Vector4>();
        var colors = anyColors ? new Color[vertexTotal] : Array.Empty<Color>();
        var uv = anyUV ? new Vector2[vertexTotal] : Array.Empty<Vector2>();
        var weights = anyWeights ? new BoneWeight[vertexTotal] : Array.Empty<BoneWeight>();
        var bindposes = new Matrix4x4[bindposeTotal];
        var lists = new List<int[]>();
        var merged = mergeSubMeshes ? new List<int>() : null;

        int vertexOffset = 0, boneOffset = 0;
        for (int i = 0; i < combine.Length; i++)
        {
            var input = combine[i];
            var mesh = input.Mesh!;
            int n = mesh.VertexCount;
            var m = useMatrices ? input.Transform : Matrix4x4.Identity;
            for (int v = 0; v < n; v++)
            {
                vertices[vertexOffset + v] = Vector3.Transform(mesh._vertices[v], m);
                if (anyNormals && mesh._normals.Length == n) normals[vertexOffset + v] = MathUtil.NormalizedOrZero(Vector3.TransformNormal(mesh._normals[v], m));
                if (anyTangents && mesh._tangents.Length == n)
                {
                    var t = mesh._tangents[v];
                    tangents[vertexOffset + v] = new Vector4(MathUtil.NormalizedOrZero(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), m)), t.W);
                }
                if (anyColors) colors[vertexOffset + v] = mesh._colors.Length == n ? mesh._colors[v] : Color.White;
                if (anyUV && mesh._uv.Length == n) uv[vertexOffset + v] = mesh._uv[v];
                if (anyWeights && mesh._boneWeights.Length == n)
                {
                    var w = mesh._boneWeights[v];
                    w.BoneIndex0 += boneOffset;
                    w.BoneIndex1 += boneOffset;
                    w.BoneIndex2 += boneOffset;
                    w.BoneIndex3 += boneOffset;
                    weights[vertexOffset + v] = w;
                }
            }
            mesh._bindposes.CopyTo(bindposes, boneOffset);

            var source = mesh._submeshes[input.SubMeshIndex];
            var shifted = new int[source.Length];
            for (int k = 0; k < source.Length; k++) shifted[k] = source[k] + vertexOffset;
            if (merged is not null) merged.AddRange(shifted);
            else lists.Add(shifted);

            vertexOffset += n;
            boneOffset += mesh._bindposes.Length;
        }

        Clear();
        _vertices = vertices;
        _normals = normals;
        _tangents = tangents;
        _colors = colors;
        _uv = uv;
        _boneWeights = weights;
        _bindposes = bindposes;
        if (merged is not null) _submeshes.Add(merged.ToArray());
        else _submeshes.AddRange(lists);
        _bounds = ComputeBounds(_vertices);
        LayoutVersion++;
        Version++;
    }
}
