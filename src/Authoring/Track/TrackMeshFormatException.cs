namespace CoinTower.Authoring.Track;

/// <summary>A saved road mesh that cannot be used: where in the level file ("trackMesh.geometry.vertices[7]") and why.</summary>
public sealed class TrackMeshFormatException : Exception
{
    public TrackMeshFormatException(string place, string reason)
        : base($"{place}: {reason}")
    {
        Place = place;
        Reason = reason;
    }

    /// <summary>A JSON path from the level file's root.</summary>
    public string Place { get; }

    public string Reason { get; }
}
