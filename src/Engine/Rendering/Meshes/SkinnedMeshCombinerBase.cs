using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Rendering.Meshes;

/// <summary>
/// The buffers and steps the two skinned mesh combiners share: gathering a piece's vertices (each source
/// vertex once per piece), re-targeting its bone weights onto the first piece's skeleton through the humanoid
/// bones of the two characters' animators, and carrying blend shapes over. Every list is made once and
/// reused by later calls.
/// </summary>
public abstract class SkinnedMeshCombinerBase
{
    /// <summary>Entries of a new vertex assignment array; a source with more vertices grows it.</summary>
    public const int AssignmentLength = 0xffff;

    /// <summary>One triangle index list per piece; the lists survive between calls and are emptied.</summary>
    public readonly List<List<int>> resultIndices = new();

    public readonly List<Vector3> resultVertices = new();
    public readonly List<Vector2> resultUvs = new();
    public readonly List<Vector3> resultNormals = new();
    public readonly List<Vector4> resultTangents = new();

    /// <summary>The gathered colours; (0, 0, 0, 0) for a vertex whose mesh has no colours.</summary>
    public readonly List<Color> resultColors = new();

    public readonly List<BoneWeight> resultBoneWeight = new();

    public readonly List<int> tempIndices = new();
    public readonly List<Vector3> tempVertices = new();
    public readonly List<Vector2> tempUvs = new();
    public readonly List<Vector3> tempNormals = new();
    public readonly List<Vector4> tempTangents = new();
    public readonly List<Color> tempColors = new();
    public readonly List<BoneWeight> tempBoneWeights = new();

    /// <summary>
    /// Per piece: source vertex index → 1 + its index in the result, 0 while not yet assigned. (Storing the
    /// index itself would make 0 mean both "unassigned" and "the result's first vertex", so that vertex
    /// would be added again every time it came up.)
    /// </summary>
    public readonly List<int[]> tempIndicesAssignment = new();

    /// <summary>Bone index in the current piece's renderer → bone index in the first piece's renderer, −1 when none.</summary>
    public readonly List<int> boneMapping = new();

    /// <summary>A bone transform of the piece's skeleton → the humanoid bone it is.</summary>
    public readonly Dictionary<Transform, HumanBodyBones> transformBoneMapping1 = new(ReferenceEqualityComparer.Instance);

    /// <summary>A humanoid bone → the first piece's transform for it.</summary>
    public readonly Dictionary<HumanBodyBones, Transform> transformBoneMapping2 = new();

    /// <summary>A bone transform of the first piece's renderer → its index in that renderer's bone array.</summary>
    public readonly Dictionary<Transform, int> transformBoneMapping3 = new(ReferenceEqualityComparer.Instance);

    private readonly List<bool> _vertexHadColour = new();
    private bool _anyNormals, _anyTangents, _anyUV, _anyColors;

    /// <summary>
    /// Empties every result list (the per-piece index lists stay, emptied), zeroes every assignment array,
    /// and forgets which vertex channels the pieces had.
    /// </summary>
    protected void Clear()
    {
        foreach (var list in resultIndices) list.Clear();
        foreach (var assignment in tempIndicesAssignment) Array.Clear(assignment);
        resultVertices.Clear();
        resultUvs.Clear();
        resultNormals.Clear();
        resultTangents.Clear();
        resultColors.Clear();
        resultBoneWeight.Clear();
        _vertexHadColour.Clear();
        _anyNormals = _anyTangents = _anyUV = _anyColors = false;
    }

    /// <summary>Makes sure index list and assignment array <paramref name="index"/> exist.</summary>
    protected void EnsurePieceBuffers(int index)
    {
        while (resultIndices.Count <= index)
        {
            resultIndices.Add(new List<int>());
            tempIndicesAssignment.Add(new int[AssignmentLength]);
        }
    }

    /// <summary>
    /// Gathers one piece: every index of its submesh goes into <paramref name="resultInd"/>, each source
    /// vertex added once (through <paramref name="assignmentIndex"/>'s array) with its weight, unchanged while
    /// <paramref name="rawWeights"/> holds, else re-targeted; a piece without a renderer gets zero weights.
    /// </summary>
    protected void AddPiece(in SkinnedMeshInstance piece, List<int> resultInd, int assignmentIndex, ref int counter, bool rawWeights)
    {
        var mesh = piece.Mesh ?? throw new ArgumentException("A piece to combine has no mesh.");
        if ((uint)piece.SubMeshIndex >= (uint)mesh.SubMeshCount)
            throw new ArgumentException($"Mesh '{mesh.Name}' has no submesh {piece.SubMeshIndex} (it has {mesh.SubMeshCount}).");

        tempIndices.Clear();
        mesh.GetTriangles(tempIndices, piece.SubMeshIndex);
        mesh.GetVertices(tempVertices);
        mesh.GetUVs(tempUvs);
        mesh.GetNormals(tempNormals);
        mesh.GetTangents(tempTangents);
        mesh.GetColors(tempColors);
        if (piece.SMR is not null) mesh.GetBoneWeights(tempBoneWeights);
        else tempBoneWeights.Clear();
        _anyNormals |= tempNormals.Count > 0;
        _anyTangents |= tempTangents.Count > 0;
        _anyUV |= tempUvs.Count > 0;
        _anyColors |= tempColors.Count > 0;

        var assignment = tempIndicesAssignment[assignmentIndex];
        if (assignment.Length < mesh.VertexCount)
        {
            assignment = new int[mesh.VertexCount];
            tempIndicesAssignment[assignmentIndex] = assignment;
        }

        foreach (int ind in tempIndices)
        {
            if (assignment[ind] != 0)
            {
                resultInd.Add(assignment[ind] - 1);
                continue;
            }
            AddVertex(counter, resultInd, ind, piece.Transform);
            if (piece.SMR is null || tempBoneWeights.Count == 0) resultBoneWeight.Add(default);
            else resultBoneWeight.Add(rawWeights ? tempBoneWeights[ind] : GetMappedBoneWeight(tempBoneWeights[ind]));
            assignment[ind] = counter + 1;
            counter++;
        }
    }

    /// <summary>
    /// Appends result vertex <paramref name="currentIndiceCount"/> made from source vertex <paramref name="ind"/>:
    /// its position turned and scaled by <paramref name="transform"/> (as a direction, so without the
    /// matrix's translation), its texture coordinate, normal and tangent as they are, and its colour or
    /// (0, 0, 0, 0) when the source has none.
    /// </summary>
    protected void AddVertex(int currentIndiceCount, List<int> resultInd, int ind, Matrix4x4 transform)
    {
        resultInd.Add(currentIndiceCount);
        resultVertices.Add(Vector3.TransformNormal(tempVertices[ind], transform));
        resultUvs.Add(ind < tempUvs.Count ? tempUvs[ind] : Vector2.Zero);
        resultNormals.Add(ind < tempNormals.Count ? tempNormals[ind] : Vector3.Zero);
        resultTangents.Add(ind < tempTangents.Count ? tempTangents[ind] : Vector4.Zero);
        bool hasColour = ind < tempColors.Count;
        resultColors.Add(hasColour ? tempColors[ind] : new Color(0f, 0f, 0f, 0f));
        _vertexHadColour.Add(hasColour);
    }

    /// <summary>
    /// Fills <see cref="boneMapping"/> for <paramref name="extraMesh"/>'s renderer: each of its bones → the
    /// first piece's bone that is the same humanoid bone, −1 for a bone that is no humanoid bone, or whose
    /// humanoid bone the target lacks. A transform that stands for two humanoid bones keeps the first.
    /// </summary>
    protected void MapBones(SkinnedMeshInstance extraMesh, SkinnedMeshInstance targetMesh)
    {
        boneMapping.Clear();
        transformBoneMapping1.Clear();
        transformBoneMapping2.Clear();
        transformBoneMapping3.Clear();

        for (int h = 0; h < HumanBones.Count; h++)
        {
            var bone = (HumanBodyBones)h;
            if (extraMesh.Animator?.GetBoneTransform(bone) is { } extra) transformBoneMapping1.TryAdd(extra, bone);
            if (targetMesh.Animator?.GetBoneTransform(bone) is { } target) transformBoneMapping2.TryAdd(bone, target);
        }

        var targetBones = targetMesh.SMR?.Bones ?? Array.Empty<Transform?>();
        for (int k = 0; k < targetBones.Length; k++)
            if (targetBones[k] is { } bone) transformBoneMapping3.TryAdd(bone, k);

        var extraBones = extraMesh.SMR?.Bones ?? Array.Empty<Transform?>();
        foreach (var bone in extraBones)
        {
            int mapped = -1;
            if (bone is not null
                && transformBoneMapping1.TryGetValue(bone, out var human)
                && transformBoneMapping2.TryGetValue(human, out var target)
                && transformBoneMapping3.TryGetValue(target, out int index))
            {
                mapped = index;
            }
            boneMapping.Add(mapped);
        }
    }

    /// <summary>
    /// The weight with each bone index replaced through <see cref="boneMapping"/>; a pair on a bone that maps
    /// to nothing becomes bone 0 with weight 0. The other weights are not rescaled.
    /// </summary>
    protected BoneWeight GetMappedBoneWeight(BoneWeight boneWeight)
    {
        Map(ref boneWeight.BoneIndex0, ref boneWeight.Weight0);
        Map(ref boneWeight.BoneIndex1, ref boneWeight.Weight1);
        Map(ref boneWeight.BoneIndex2, ref boneWeight.Weight2);
        Map(ref boneWeight.BoneIndex3, ref boneWeight.Weight3);
        return boneWeight;
    }

    private void Map(ref int boneIndex, ref float weight)
    {
        int mapped = (uint)boneIndex < (uint)boneMapping.Count ? boneMapping[boneIndex] : -1;
        if (mapped == -1)
        {
            boneIndex = 0;
            weight = 0f;
        }
        else
        {
            boneIndex = mapped;
        }
    }

    /// <summary>
    /// Copies <paramref name="input"/>'s blend shapes onto <paramref name="output"/>: each frame's offsets go to
    /// the result vertices that the listed pieces of that mesh made from each source vertex (assignment arrays
    /// <paramref name="assignments"/>); every other result vertex gets no offset.
    /// </summary>
    protected void CopyBlendShapes(Mesh input, Mesh output, IReadOnlyList<int> assignments)
    {
        if (input.BlendShapeCount == 0) return;
        int inCount = input.VertexCount, outCount = output.VertexCount;
        var inVertices = new Vector3[inCount];
        var inNormals = new Vector3[inCount];
        var inTangents = new Vector3[inCount];
        var outVertices = new Vector3[outCount];
        var outNormals = new Vector3[outCount];
        var outTangents = new Vector3[outCount];
        for (int shape = 0; shape < input.BlendShapeCount; shape++)
        {
            string name = input.GetBlendShapeName(shape);
            for (int frame = 0; frame < input.GetBlendShapeFrameCount(shape); frame++)
            {
                float weight = input.GetBlendShapeFrameWeight(shape, frame);
                input.GetBlendShapeFrameVertices(shape, frame, inVertices, inNormals, inTangents);
                // Cleared for every frame, so no frame's offsets leak into the next.
                Array.Clear(outVertices);
                Array.Clear(outNormals);
                Array.Clear(outTangents);
                foreach (int a in assignments)
                {
                    var assignment = tempIndicesAssignment[a];
                    for (int k = 0; k < inCount && k < assignment.Length; k++)
                    {
                        int at = assignment[k] - 1;
                        if (at < 0 || at >= outCount) continue;
                        outVertices[at] = inVertices[k];
                        outNormals[at] = inNormals[k];
                        outTangents[at] = inTangents[k];
                    }
                }
                output.AddBlendShapeFrame(name, weight, outVertices, outNormals, outTangents);
            }
        }
    }

    /// <summary>
    /// A mesh of the gathered vertices with the channels the pieces had. Colours are set only when some piece
    /// had them, and then the vertices of pieces without colours are white there: the engine multiplies vertex
    /// colours into the material, so the gathered (0, 0, 0, 0) would draw them black.
    /// </summary>
    protected Mesh BuildGatheredMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(resultVertices);
        if (_anyUV) mesh.SetUVs(resultUvs);
        if (_anyNormals) mesh.SetNormals(resultNormals);
        if (_anyTangents) mesh.SetTangents(resultTangents);
        if (_anyColors)
        {
            var colors = resultColors.ToArray();
            for (int i = 0; i < colors.Length; i++)
                if (!_vertexHadColour[i]) colors[i] = Color.White;
            mesh.SetColors(colors);
        }
        mesh.SetBoneWeights(resultBoneWeight);
        return mesh;
    }
}
