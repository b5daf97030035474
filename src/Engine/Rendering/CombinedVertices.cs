using System.Numerics;

namespace CoinTower.Engine.Rendering;

/// <summary>
/// The vertex channels of several meshes laid end to end: the copying that every way of combining meshes
/// shares. Use it in three steps: <see cref="Count"/> every input, <see cref="Allocate"/> once, then
/// <see cref="Append"/> the same inputs in the same order. A channel is kept when any input has it and is then
/// filled for the inputs that lack it (zero normals, tangents and texture coordinates, white, a zero weight);
/// a channel no input has stays empty, so the result never gains a channel none of its sources had.
/// </summary>
internal sealed class CombinedVertices
{
    private int _total;
    private int _at;
    private bool _anyNormals, _anyTangents, _anyColors, _anyUV, _anyWeights;

    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public Vector4[] Tangents { get; private set; } = Array.Empty<Vector4>();
    public Color[] Colors { get; private set; } = Array.Empty<Color>();
    public Vector2[] UV { get; private set; } = Array.Empty<Vector2>();
    public BoneWeight[] BoneWeights { get; private set; } = Array.Empty<BoneWeight>();

    /// <summary>Notes one input's vertex count and which channels it brings.</summary>
    public void Count(Mesh mesh)
    {
        _total += mesh.VertexCount;
        _anyNormals |= mesh.NormalData.Length > 0;
        _anyTangents |= mesh.TangentData.Length > 0;
        _anyColors |= mesh.ColorData.Length > 0;
        _anyUV |= mesh.UVData.Length > 0;
        _anyWeights |= mesh.BoneWeightData.Length > 0;
    }

    /// <summary>Makes room for every counted vertex in positions and in each channel some input has.</summary>
    public void Allocate()
    {
        Vertices = new Vector3[_total];
        if (_anyNormals) Normals = new Vector3[_total];
        if (_anyTangents) Tangents = new Vector4[_total];
        if (_anyColors) Colors = new Color[_total];
        if (_anyUV) UV = new Vector2[_total];
        if (_anyWeights) BoneWeights = new BoneWeight[_total];
        _at = 0;
    }

    /// <summary>
    /// Copies the next input's vertices behind the ones before it and returns where they start (the amount
    /// to raise its triangle indices by). With a <paramref name="placement"/>, positions are moved by it,
    /// tangents (which lie in the surface) turned by it and normals by its inverse transpose (by the placement
    /// itself when it cannot be inverted), both made unit length again; without one every channel is copied as
    /// it is. The input's bone indices are raised by <paramref name="boneShift"/>; where it has no weights,
    /// its vertices get a zero weight on bone <paramref name="fillBone"/> in all four slots.
    /// </summary>
    public int Append(Mesh mesh, Matrix4x4? placement, int boneShift, int fillBone)
    {
        int at = _at;
        int n = mesh.VertexCount;
        if (placement is { } m) AppendPlaced(mesh, at, m);
        else AppendAsIs(mesh, at);

        if (_anyColors)
        {
            if (mesh.ColorData.Length == n) mesh.ColorData.CopyTo(Colors.AsSpan(at));
            else Colors.AsSpan(at, n).Fill(Color.White);
        }
        if (_anyUV && mesh.UVData.Length == n) mesh.UVData.CopyTo(UV.AsSpan(at));
        if (_anyWeights) AppendWeights(mesh.BoneWeightData, BoneWeights.AsSpan(at, n), boneShift, fillBone);

        _at = at + n;
        return at;
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="into"/> with every index raised by <paramref name="offset"/>.</summary>
    public static void ShiftIndices(ReadOnlySpan<int> source, Span<int> into, int offset)
    {
        for (int i = 0; i < source.Length; i++) into[i] = source[i] + offset;
    }

    private void AppendAsIs(Mesh mesh, int at)
    {
        int n = mesh.VertexCount;
        mesh.VertexData.CopyTo(Vertices.AsSpan(at));
        if (_anyNormals && mesh.NormalData.Length == n) mesh.NormalData.CopyTo(Normals.AsSpan(at));
        if (_anyTangents && mesh.TangentData.Length == n) mesh.TangentData.CopyTo(Tangents.AsSpan(at));
    }

    private void AppendPlaced(Mesh mesh, int at, Matrix4x4 m)
    {
        int n = mesh.VertexCount;
        var vertices = mesh.VertexData;
        for (int v = 0; v < n; v++) Vertices[at + v] = Vector3.Transform(vertices[v], m);
        if (_anyNormals && mesh.NormalData.Length == n)
        {
            // A normal must stay perpendicular to the surface, which an uneven scale would tilt it away from
            // if it were turned like a position: it goes through the inverse transpose instead. A flattened
            // placement (a zero scale) has no inverse, and its surface no single normal; it keeps the matrix.
            var forNormals = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
            var normals = mesh.NormalData;
            for (int v = 0; v < n; v++) Normals[at + v] = MathUtil.NormalizedOrZero(Vector3.TransformNormal(normals[v], forNormals));
        }
        if (_anyTangents && mesh.TangentData.Length == n)
        {
            var tangents = mesh.TangentData;
            for (int v = 0; v < n; v++)
            {
                var t = tangents[v];
                Tangents[at + v] = new Vector4(MathUtil.NormalizedOrZero(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), m)), t.W);
            }
        }
    }

    private static void AppendWeights(ReadOnlySpan<BoneWeight> source, Span<BoneWeight> into, int boneShift, int fillBone)
    {
        if (source.Length != into.Length)
        {
            into.Fill(new BoneWeight { BoneIndex0 = fillBone, BoneIndex1 = fillBone, BoneIndex2 = fillBone, BoneIndex3 = fillBone });
            return;
        }
        for (int v = 0; v < source.Length; v++)
        {
            var w = source[v];
            w.BoneIndex0 += boneShift;
            w.BoneIndex1 += boneShift;
            w.BoneIndex2 += boneShift;
            w.BoneIndex3 += boneShift;
            into[v] = w;
        }
    }
}
