using System.Text.Json.Serialization;
using CoinTower.Engine.Rendering.Meshes;

namespace CoinTower.Authoring.Track;

/// <summary>
/// A level's road as its file saves it (the "trackMesh" object): how it is swept and, once baked, the two
/// generators' data, so a level rebuilds its road meshes on creation without sampling the path. A builder
/// given empty data (never baked, or baked without a collider) generates from the path when created, after
/// the warning <see cref="MeshBuilder.RebuildFailedMessage"/>. Read and written by <see cref="TrackMeshFormat"/>;
/// System.Text.Json can also serialise it as it is.
/// </summary>
public sealed class SavedTrackMesh
{
    /// <summary>The saved form's version; this code reads and writes <see cref="CurrentVersion"/>.</summary>
    public const int CurrentVersion = 1;

    [JsonPropertyName("version")]
    public int Version { get; set; } = CurrentVersion;

    [JsonPropertyName("builder")]
    public TrackMeshSettings Builder { get; set; } = new();

    /// <summary>The visible road's data (the builder's <c>meshGenerator_Geometry</c>).</summary>
    [JsonPropertyName("geometry")]
    public SavedMesh Geometry { get; set; } = new();

    /// <summary>The collider's data (the builder's <c>meshGenerator_Collider</c>).</summary>
    [JsonPropertyName("collider")]
    public SavedMesh Collider { get; set; } = new();

    /// <summary>True when both data sets hold vertices and triangle lists, so a builder rebuilds instead of generating.</summary>
    [JsonIgnore]
    public bool IsBaked => Geometry.Vertices.Length > 0 && Geometry.Submeshes.Length > 0 && Collider.Vertices.Length > 0 && Collider.Submeshes.Length > 0;

    /// <summary>The builder's two generators' data with the given settings.</summary>
    public static SavedTrackMesh From(MeshBuilder builder, TrackMeshSettings settings)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(settings);
        return new SavedTrackMesh
        {
            Builder = settings,
            Geometry = builder.meshGenerator_Geometry is { } geometry ? SavedMesh.From(geometry.meshData) : new SavedMesh(),
            Collider = builder.meshGenerator_Collider is { } collider ? SavedMesh.From(collider.meshData) : new SavedMesh(),
        };
    }

    /// <summary>
    /// Sets up <paramref name="builder"/> for a track of <paramref name="trackWidth"/> metres: its sweep settings
    /// from <see cref="Builder"/> and its two generators holding the saved data. Do this before the builder's
    /// object becomes live, so its creation rebuilds from the data.
    /// </summary>
    public void ApplyTo(MeshBuilder builder, float trackWidth)
    {
        ArgumentNullException.ThrowIfNull(builder);
        Builder.ApplyTo(builder, trackWidth);
        builder.meshGenerator_Geometry ??= new MeshGenerator(builder.Transform);
        builder.meshGenerator_Collider ??= new MeshGenerator(builder.Transform);
        Geometry.CopyInto(builder.meshGenerator_Geometry.meshData);
        Collider.CopyInto(builder.meshGenerator_Collider.meshData);
    }
}
