using System.Numerics;
using System.Text.Json.Serialization;
using CoinTower.Engine.Rendering.Meshes;

namespace CoinTower.Authoring.Track;

/// <summary>
/// The saved form of one <see cref="MeshData"/>, as a level file holds it: flat number lists that
/// System.Text.Json reads and writes as they are. <see cref="Vertices"/> holds x, y, z per vertex (metres, the
/// builder's local space), <see cref="Uvs"/> u, v per vertex or nothing, <see cref="Submeshes"/> one list of
/// triangle indices (three per triangle) per submesh.
/// </summary>
public sealed class SavedMesh
{
    [JsonPropertyName("vertices")]
    public float[] Vertices { get; set; } = Array.Empty<float>();

    [JsonPropertyName("uvs")]
    public float[] Uvs { get; set; } = Array.Empty<float>();

    [JsonPropertyName("submeshes")]
    public int[][] Submeshes { get; set; } = Array.Empty<int[]>();

    [JsonIgnore]
    public int VertexCount => Vertices.Length / 3;

    [JsonIgnore]
    public bool IsEmpty => Vertices.Length == 0 && Submeshes.Length == 0;

    /// <summary>A copy of the data's vertices, texture coordinates and submeshes.</summary>
    public static SavedMesh From(MeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var vertices = new float[data.vertices.Count * 3];
        for (int i = 0; i < data.vertices.Count; i++)
        {
            var v = data.vertices[i];
            vertices[3 * i] = v.X;
            vertices[3 * i + 1] = v.Y;
            vertices[3 * i + 2] = v.Z;
        }
        var uvs = new float[data.uvs.Count * 2];
        for (int i = 0; i < data.uvs.Count; i++)
        {
            uvs[2 * i] = data.uvs[i].X;
            uvs[2 * i + 1] = data.uvs[i].Y;
        }
        var submeshes = new int[data.submeshes.Count][];
        for (int s = 0; s < submeshes.Length; s++) submeshes[s] = data.submeshes[s].list.ToArray();
        return new SavedMesh { Vertices = vertices, Uvs = uvs, Submeshes = submeshes };
    }

    /// <summary>Replaces <paramref name="data"/>'s lists with this saved content (its cached mesh stays).</summary>
    public void CopyInto(MeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.Clear();
        int count = Vertices.Length / 3;
        if (data.vertices.Capacity < count) data.vertices.Capacity = count;
        for (int i = 0; i < count; i++) data.vertices.Add(new Vector3(Vertices[3 * i], Vertices[3 * i + 1], Vertices[3 * i + 2]));
        int uvCount = Uvs.Length / 2;
        if (data.uvs.Capacity < uvCount) data.uvs.Capacity = uvCount;
        for (int i = 0; i < uvCount; i++) data.uvs.Add(new Vector2(Uvs[2 * i], Uvs[2 * i + 1]));
        for (int s = 0; s < Submeshes.Length; s++)
        {
            var wrapper = new ListWrapper();
            wrapper.list.AddRange(Submeshes[s]);
            data.submeshes.Add(wrapper);
        }
    }
}
