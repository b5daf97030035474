using System.Numerics;

namespace CoinTower.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// Replaces this mesh's contents with the inputs laid end to end, in order: each input brings all of its
    /// mesh's vertices and the triangles of its chosen submesh. When <paramref name="useMatrices"/> is set,
    /// positions are moved by the input's matrix, tangents turned by it and normals by its inverse transpose
    /// (so they stay perpendicular to a surface stretched unevenly; a matrix that cannot be inverted turns them
    /// itself), both made unit length. An input naming the same mesh and matrix as the one just before it
    /// takes its triangles from that input's vertices rather than bringing a second copy, so a mesh's
    /// submeshes can be given one input each without repeating its vertices. With
    /// <paramref name="mergeSubMeshes"/> every triangle goes into one submesh; otherwise each input becomes
    /// its own submesh. A channel that some inputs lack is filled with defaults (zero normals and tangents,
    /// white, zero texture coordinates, zero weights). Bind poses are concatenated and each input's bone
    /// indices are raised by the number of bind poses before it, so skinned inputs keep pointing at their
    /// own bones. A mirroring matrix (negative determinant) also reverses its input's triangle winding, so
    /// the combined faces keep facing outwards.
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
            if (SharesPrevious(combine, i, useMatrices)) continue;
            channels.Count(mesh);
            bindposeTotal += mesh._bindposes.Length;
        }

        channels.Allocate();
        var bindposes = new Matrix4x4[bindposeTotal];
        var lists = new List<int[]>();
        var merged = mergeSubMeshes ? new List<int>() : null;

        int boneOffset = 0, vertexOffset = 0;
        for (int i = 0; i < combine.Length; i++)
        {
            var input = combine[i];
            var mesh = input.Mesh!;
            if (!SharesPrevious(combine, i, useMatrices))
            {
                // A vertex of an input without weights keeps a zero weight on bone 0, not on the input's own bones.
                vertexOffset = channels.Append(mesh, useMatrices ? input.Transform : Matrix4x4.Identity, boneOffset, fillBone: 0);
                mesh._bindposes.CopyTo(bindposes, boneOffset);
                boneOffset += mesh._bindposes.Length;
            }

            var source = mesh._submeshes[input.SubMeshIndex];
            var shifted = new int[source.Length];
            CombinedVertices.ShiftIndices(source, shifted, vertexOffset);
            // A mirroring placement turns every face inside out; swapping two corners of each triangle turns
            // it back, so the faces still show their fronts to the outside.
            if (useMatrices && input.Transform.GetDeterminant() < 0f) ReverseWinding(shifted);
            if (merged is not null) merged.AddRange(shifted);
            else lists.Add(shifted);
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

    private static void ReverseWinding(int[] triangles)
    {
        for (int t = 0; t + 2 < triangles.Length; t += 3) (triangles[t + 1], triangles[t + 2]) = (triangles[t + 2], triangles[t + 1]);
    }

    /// <summary>Whether input <paramref name="i"/> uses the vertices the input before it brought: same mesh, same placement.</summary>
    private static bool SharesPrevious(ReadOnlySpan<CombineInstance> combine, int i, bool useMatrices)
        => i > 0 && ReferenceEquals(combine[i].Mesh, combine[i - 1].Mesh) && (!useMatrices || combine[i].Transform == combine[i - 1].Transform);
}
