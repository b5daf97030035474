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
        var channels = new CombinedVertices();
        int bindposeTotal = 0;
        for (int i = 0; i < combine.Length; i++)
        {
            var mesh = combine[i].Mesh ?? throw new ArgumentException($"Combine input {i} has no mesh.", nameof(combine));
            if ((uint)combine[i].SubMeshIndex >= (uint)mesh.SubMeshCount)
                throw new ArgumentException($"Combine input {i}: mesh '{mesh.Name}' has no submesh {combine[i].SubMeshIndex}.", nameof(combine));
            channels.Count(mesh);
            bindposeTotal += mesh._bindposes.Length;
        }

        channels.Allocate();
        var bindposes = new Matrix4x4[bindposeTotal];
        var lists = new List<int[]>();
        var merged = mergeSubMeshes ? new List<int>() : null;

        int boneOffset = 0;
        for (int i = 0; i < combine.Length; i++)
        {
            var input = combine[i];
            var mesh = input.Mesh!;
            // A vertex of an input without weights keeps a zero weight on bone 0, not on the input's own bones.
            int vertexOffset = channels.Append(mesh, useMatrices ? input.Transform : Matrix4x4.Identity, boneOffset, fillBone: 0);
            mesh._bindposes.CopyTo(bindposes, boneOffset);

            var source = mesh._submeshes[input.SubMeshIndex];
            var shifted = new int[source.Length];
            CombinedVertices.ShiftIndices(source, shifted, vertexOffset);
            if (merged is not null) merged.AddRange(shifted);
            else lists.Add(shifted);

            boneOffset += mesh._bindposes.Length;
        }

        Clear();
        _vertices = channels.Vertices;
        _normals = channels.Normals;
        _tangents = channels.Tangents;
        _colors = channels.Colors;
        _uv = channels.UV;
        _boneWeights = channels.BoneWeights;
        _bindposes = bindposes;
        if (merged is not null) _submeshes.Add(merged.ToArray());
        else _submeshes.AddRange(lists);
        _bounds = ComputeBounds(_vertices);
        LayoutVersion++;
        Version++;
    }
}
