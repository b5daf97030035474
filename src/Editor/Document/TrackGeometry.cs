using System.Numerics;
using CoinTower.Content.Levels;
using CoinTower.Plugins.Splines;

namespace CoinTower.Editor.Document;

/// <summary>
/// The edited track as the game lays it out: a path through the waypoints, with distances along it and offsets
/// across it turned into world points and back (for picking, dragging and drawing the centre line).
/// </summary>
public sealed class TrackGeometry
{
    private const float SampleSpacing = 0.5f;
    private readonly Vector3[] _samples;

    public TrackGeometry(EditableLevel level)
    {
        Path = LevelTemplateBuilder.CreatePath(ToTrackData(level));
        Length = level.Waypoints.Count >= 2 ? Path.PathLength : 0f;
        int count = Length > 0f ? (int)MathF.Ceiling(Length / SampleSpacing) + 1 : 1;
        _samples = new Vector3[count];
        for (int i = 0; i < count; i++) _samples[i] = Length > 0f ? Point(MathF.Min(i * SampleSpacing, Length), 0f) : Vector3.Zero;
    }

    public SplinePath Path { get; }

    /// <summary>The track's length in metres.</summary>
    public float Length { get; }

    /// <summary>Centre-line points every half metre, from the start.</summary>
    public ReadOnlySpan<Vector3> Samples => _samples;

    public static TrackData ToTrackData(EditableLevel level)
    {
        var waypoints = new WaypointData[level.Waypoints.Count];
        for (int i = 0; i < waypoints.Length; i++) waypoints[i] = new WaypointData(level.Waypoints[i].Position, level.Waypoints[i].Roll, $"track.waypoints[{i}]");
        return new TrackData { Waypoints = waypoints, Width = level.Width, Resolution = level.Resolution };
    }

    /// <summary>The world point <paramref name="distance"/> metres along and <paramref name="offset"/> metres right of the centre line.</summary>
    public Vector3 Point(float distance, float offset)
    {
        if (Length <= 0f) return new Vector3(offset, 0f, distance);
        return LevelTemplateBuilder.Sample(Path, Math.Clamp(distance, 0f, Length), offset).Position;
    }

    /// <summary>The track's frame at <paramref name="distance"/>: its rotation (right is +X, forward +Z in it).</summary>
    public Quaternion Orientation(float distance)
        => Length <= 0f ? Quaternion.Identity : LevelTemplateBuilder.Sample(Path, Math.Clamp(distance, 0f, Length), 0f).Rotation;

    /// <summary>Distance along and offset across the track of the centre line's nearest point to <paramref name="point"/> (heights ignored).</summary>
    public (float Distance, float Offset) Nearest(Vector3 point)
    {
        if (Length <= 0f) return (point.Z, point.X);
        int best = 0;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < _samples.Length; i++)
        {
            float dx = _samples[i].X - point.X, dz = _samples[i].Z - point.Z;
            float sq = dx * dx + dz * dz;
            if (sq < bestSq)
            {
                bestSq = sq;
                best = i;
            }
        }
        // Project on the segment to the nearer neighbour for a distance finer than the samples.
        float distance = best * SampleSpacing;
        var frame = Orientation(distance);
        var forward = Vector3.Transform(Vector3.UnitZ, frame);
        var right = Vector3.Transform(Vector3.UnitX, frame);
        var flat = point - Point(distance, 0f);
        flat.Y = 0f;
        forward.Y = 0f;
        right.Y = 0f;
        float along = forward.LengthSquared() > 0f ? Vector3.Dot(flat, Vector3.Normalize(forward)) : 0f;
        distance = Math.Clamp(distance + Math.Clamp(along, -SampleSpacing, SampleSpacing), 0f, Length);
        var centre = Point(distance, 0f);
        var across = point - centre;
        across.Y = 0f;
        float offset = right.LengthSquared() > 0f ? Vector3.Dot(across, Vector3.Normalize(right)) : 0f;
        return (distance, offset);
    }
}
