using System.Numerics;
using System.Text.Json.Serialization;
using CoinTower.Engine.Rendering.Meshes;

namespace CoinTower.Authoring.Track;

/// <summary>
/// How a level's road is swept: the <see cref="MeshBuilder"/> settings that a level file may give next to the
/// baked data, so the bake command can make the road again. Every value has the game's road as its default:
/// a flat slab along the path with sharp ends, texture coordinates and a collider on the "Default" layer.
/// </summary>
public sealed class TrackMeshSettings
{
    [JsonPropertyName("sliceShape")]
    [JsonConverter(typeof(JsonStringEnumConverter<MeshBuilder.SliceShape>))]
    public MeshBuilder.SliceShape SliceShape { get; set; } = MeshBuilder.SliceShape.Rectangular;

    /// <summary>Circle radius argument; also sizes the collider (see <see cref="MeshBuilder.radius"/>).</summary>
    [JsonPropertyName("radius")]
    public float Radius { get; set; } = 0.5f;

    [JsonPropertyName("slicePoints")]
    public int SlicePoints { get; set; } = 8;

    /// <summary>
    /// Rectangle half-extents (across, up). Null means half the track's width across and a quarter of
    /// <see cref="Radius"/> up, which puts the road's top where the collider's top is.
    /// </summary>
    [JsonPropertyName("size")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public float[]? Size { get; set; }

    /// <summary>The custom profile's points as [x, y] pairs, for <see cref="MeshBuilder.SliceShape.Custom"/>.</summary>
    [JsonPropertyName("shape")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public float[][]? Shape { get; set; }

    [JsonPropertyName("closeSliceLoop")]
    public bool CloseSliceLoop { get; set; } = true;

    [JsonPropertyName("caps")]
    [JsonConverter(typeof(JsonStringEnumConverter<MeshGenerator.Caps>))]
    public MeshGenerator.Caps Caps { get; set; } = MeshGenerator.Caps.Sharp;

    [JsonPropertyName("generateUVs")]
    public bool GenerateUVs { get; set; } = true;

    /// <summary>One sweep per offset, each [x, y, z] in the path frame (x right, y up, z forward); empty means one sweep on the path.</summary>
    [JsonPropertyName("offsets")]
    public float[][] Offsets { get; set; } = Array.Empty<float[]>();

    [JsonPropertyName("separateSubmeshes")]
    public bool SeparateSubmeshes { get; set; }

    [JsonPropertyName("generateCollider")]
    public bool GenerateCollider { get; set; } = true;

    [JsonPropertyName("layerName")]
    public string LayerName { get; set; } = "Default";

    [JsonPropertyName("convex")]
    public bool Convex { get; set; }

    /// <summary>The rectangle half-extents for a track of <paramref name="trackWidth"/> metres: <see cref="Size"/>, or its default.</summary>
    public Vector2 SizeFor(float trackWidth) => Size is { Length: 2 } size ? new Vector2(size[0], size[1]) : new Vector2(trackWidth * 0.5f, Radius * 0.25f);

    /// <summary>Sets the builder's sweep settings (not its path, material or saved data) from these.</summary>
    public void ApplyTo(MeshBuilder builder, float trackWidth)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.sliceShape = SliceShape;
        builder.radius = Radius;
        builder.slicePoints = SlicePoints;
        builder.size = SizeFor(trackWidth);
        if (Shape is not null)
        {
            var shape = builder.shape ?? new Shape { Name = "Track profile" };
            shape.points.Clear();
            foreach (var point in Shape) shape.points.Add(new Vector2(point[0], point[1]));
            builder.shape = shape;
        }
        builder.closeSliceLoop = CloseSliceLoop;
        builder.caps = Caps;
        builder.generateUVs = GenerateUVs;
        builder.offsets = new List<Offset>(Offsets.Length);
        foreach (var offset in Offsets) builder.offsets.Add(new Offset(new Vector3(offset[0], offset[1], offset[2])));
        builder.separateSubmeshes = SeparateSubmeshes;
        builder.generateCollider = GenerateCollider;
        builder.layerName = LayerName;
        builder.convex = Convex;
    }
}
