using System.Numerics;
using CoinTower.Content.Items;
using CoinTower.Game.Track;
using CoinTower.Plugins.Splines;

namespace CoinTower.Content.Levels;

/// <summary>
/// Checks a level a designer wrote: every object is a known kind with valid parameters, stands on the road
/// and on the track, does not overlap another, comes before the finish, and the stairs give a multiplier for
/// every step, and the road never runs under the meadow. Each problem names the file, the place and the
/// reason; the check reports all of them, a problem repeated at many places (the same fault of the same kind of
/// object) once with the count (<see cref="LevelProblems"/>). Its time grows with the number of objects, not
/// with its square: an object reports only the nearest earlier object it overlaps. It also estimates the
/// level's template against <see cref="LevelLimits.TemplateBytes"/>.
/// </summary>
public sealed class LevelChecker
{
    /// <summary>Room allowed at the road's edge, in metres, for objects meant to touch it.</summary>
    public const float RoadTolerance = 0.05f;

    /// <summary>How far below y 0 the road may dip (a bend's overshoot) before the meadow covers it, metres.</summary>
    public const float GroundTolerance = 0.3f;

    private readonly TrackItemCatalog _catalog;

    public LevelChecker(TrackItemCatalog catalog) => _catalog = catalog;

    /// <summary>Reads and checks a file; a file that does not parse is one problem.</summary>
    public List<LevelProblem> CheckFile(string path)
    {
        try
        {
            return Check(LevelFileReader.ReadFile(path));
        }
        catch (LevelFileException e)
        {
            return new List<LevelProblem> { new(e.File, e.Place, e.Reason) };
        }
    }

    public List<LevelProblem> Check(LevelData level)
    {
        var problems = new LevelProblems(level.File);
        void Problem(string place, string reason) => problems.Add(place, reason);

        var path = LevelTemplateBuilder.CreatePath(level.Track);
        float length = path.PathLength;
        float halfRoad = level.Track.Width * 0.5f;
        if (!(length <= LevelLimits.TrackLength))
            Problem("track.waypoints", $"the track is {length:0.#} m long; a track runs at most {LevelLimits.TrackLength:0} m");
        else
            CheckAboveGround(level, path, Problem);

        if (level.Finish is null) Problem("finish", "the level has no finish");
        else if (level.Finish.Distance > length - 1f)
            Problem(level.Finish.Place + ".distance", $"the finish at {level.Finish.Distance:0.#} m is past the track's end at {length:0.#} m");

        if (level.Stairs is null) Problem("stairs", "the level has no stairs after the finish");
        else if (level.Stairs.Multipliers.Count == 0) Problem(level.Stairs.Place + ".multipliers", "the stairs need a multiplier for every step, found none");
        else if (level.Finish is { } end)
        {
            float stairsEnd = level.Stairs.EndAlong(end.Distance);
            if (stairsEnd > length)
                Problem(level.Stairs.Place, $"the stairs run to {stairsEnd:0.#} m, past the track's end at {length:0.#} m: lengthen the track after the finish");
            else
                CheckStraightUnderStairs(level.Stairs, path, end.Distance + StairsData.StartPastFinish, stairsEnd, halfRoad, Problem);
        }

        var placed = new List<(ItemData Item, ITrackItemKind Kind)>();
        long templateBytes = (long)(level.Stairs?.Multipliers.Count ?? 0) * LevelLimits.StairStepBytes
            + (long)(MathF.Min(length, LevelLimits.TrackLength) * LevelLimits.TrackMetreBytes);
        foreach (var item in level.Items)
        {
            if (!_catalog.TryGet(item.Template, out var kind))
            {
                Problem(item.Place + ".template", $"no track object is called \"{item.Template}\"; known: {string.Join(", ", _catalog.Names)}");
                continue;
            }
            foreach (var name in kind.RequiredParameters)
                if (!item.Parameters.ContainsKey(name))
                    Problem(item.Place + ".params", $"{kind.Name} needs the parameter \"{name}\" ({kind.Parameters.GetValueOrDefault(name, name)})");
            foreach (var (name, value) in item.Parameters)
            {
                if (!kind.Parameters.ContainsKey(name))
                {
                    string known = kind.Parameters.Count == 0 ? "it takes none" : "it takes " + string.Join(", ", kind.Parameters.Keys);
                    Problem($"{item.Place}.params.{name}", $"{kind.Name} has no parameter \"{name}\"; {known}");
                }
                else if (kind.CheckParameter(name, value) is { } reason)
                {
                    problems.Add($"{item.Place}.params.{name}", reason, $"bad {kind.Name}.{name}");
                }
            }
            bool moving = kind.MotionOf(item) is { Period: > 0f };
            if (!kind.MayLeaveRoad && !moving && MathF.Abs(item.Offset) + kind.HalfWidthOf(item) > halfRoad + RoadTolerance)
                problems.Add(item.Place + ".offset", $"{kind.Name} at offset {item.Offset:0.##} m reaches {MathF.Abs(item.Offset) + kind.HalfWidthOf(item):0.##} m from the centre, past the road's edge at {halfRoad:0.##} m", "off the road " + kind.Name);
            if (level.Finish is { } finish && item.Distance + kind.HalfLength > finish.Distance)
                problems.Add(item.Place + ".distance", $"{kind.Name} at {item.Distance:0.#} m stands past the finish at {finish.Distance:0.#} m", "past the finish " + kind.Name);
            else if (item.Distance > length)
                problems.Add(item.Place + ".distance", $"{kind.Name} at {item.Distance:0.#} m is past the track's end at {length:0.#} m", "past the end " + kind.Name);
            placed.Add((item, kind));
            templateBytes += kind.TemplateBytes;
        }
        if (templateBytes > LevelLimits.TemplateBytes)
            Problem("items", $"the level's objects would take about {templateBytes / (1024.0 * 1024.0):0.#} MB of memory; a level takes at most {LevelLimits.TemplateBytes / (1024 * 1024)} MB: place fewer objects, or lighter ones");

        CheckMotion(level, placed, halfRoad, Problem);

        // Overlaps: footprints as rectangles along and across the track (a moving thing's whole sweep; speed strips
        // lie under everything). Sorted by distance (ties in file order), each object looks back for the nearest
        // earlier one it overlaps and reports that one only.
        placed = placed.OrderBy(static p => p.Item.Distance).ToList();
        float longest = 0f;
        foreach (var (_, kind) in placed) longest = MathF.Max(longest, kind.HalfLength);
        for (int j = 1; j < placed.Count; j++)
        {
            var (b, kb) = placed[j];
            for (int i = j - 1; i >= 0; i--)
            {
                var (a, ka) = placed[i];
                if (b.Distance - a.Distance >= longest + kb.HalfLength) break;
                if (ka.SpeedStripOf(a) is not null || kb.SpeedStripOf(b) is not null) continue;
                if (b.Distance - a.Distance < ka.HalfLength + kb.HalfLength && MathF.Abs(b.Offset - a.Offset) < ka.HalfWidthOf(a) + kb.HalfWidthOf(b))
                {
                    // Overlaps of the same two kinds are one problem with its count, wherever they are.
                    problems.Add(b.Place, $"{kb.Name} at {b.Distance:0.#} m overlaps {ka.Name} at {a.Distance:0.#} m ({a.Place})", $"overlap {kb.Name} {ka.Name}");
                    break;
                }
            }
        }
        return problems.ToList();
    }

    /// <summary>
    /// Moving things: none may leave the road at any moment of its cycle, and no moving obstacle may close every
    /// way past at the moment the runner gets to it (by the level's clock: the runner's speed over the speed strips,
    /// <see cref="RunTimeline"/>), leaving less than the coin column's width between it and both road edges.
    /// Speed strips may not overlap each other.
    /// </summary>
    private static void CheckMotion(LevelData level, List<(ItemData Item, ITrackItemKind Kind)> placed, float halfRoad, Action<string, string> problem)
    {
        var strips = new List<(float Start, float End, float Factor)>();
        var stripItems = new List<ItemData>();
        foreach (var (item, kind) in placed)
        {
            if (kind.SpeedStripOf(item) is not { } strip) continue;
            for (int i = 0; i < strips.Count; i++)
                if (strip.Start < strips[i].End && strips[i].Start < strip.End)
                    problem(item.Place + ".distance", $"{kind.Name} at {item.Distance:0.#} m overlaps the speed strip at {stripItems[i].Distance:0.#} m ({stripItems[i].Place})");
            strips.Add(strip);
            stripItems.Add(item);
        }

        foreach (var (item, kind) in placed)
        {
            if (kind.MotionOf(item) is not { Period: > 0f } motion) continue;
            // The sweep, sampled 96 times a cycle: where does it reach?
            float widest = 0f, when = 0f;
            for (int i = 0; i < 96; i++)
            {
                float t = motion.Period * i / 96f;
                var (min, max) = motion.Across(t);
                float reach = MathF.Max(MathF.Abs(item.Offset + min), MathF.Abs(item.Offset + max));
                if (reach > widest) (widest, when) = (reach, t);
            }
            if (!kind.MayLeaveRoad && widest > halfRoad + RoadTolerance)
                problem(item.Place + ".params", $"{kind.Name} at {item.Distance:0.#} m reaches {widest:0.##} m from the centre {when:0.##} s into its cycle, past the road's edge at {halfRoad:0.##} m: lower its amplitude or move it in");
            if (!motion.IsObstacle) continue;

            // While the column is alongside it (its half length and the column's, either way) at the runner's speed.
            float passing = RunTimeline.SecondsAt(item.Distance, TrackItems.RunSpeed, strips);
            float window = (kind.HalfLength + TrackObjectKit.CoinRadius) / (TrackItems.RunSpeed * RunTimeline.FactorAt(strips, item.Distance));
            const float column = TrackObjectKit.CoinRadius * 2f;
            for (int i = -4; i <= 4; i++)
            {
                float t = passing + window * i / 4f;
                var (min, max) = motion.Across(t);
                float left = item.Offset + min + halfRoad, right = halfRoad - (item.Offset + max);
                if (left < column && right < column)
                {
                    problem(item.Place, $"{kind.Name} at {item.Distance:0.#} m blocks every lane {t:0.##} s into the run, as the runner gets to it (leaving {MathF.Max(0f, left):0.##} m and {MathF.Max(0f, right):0.##} m by the edges, the column needs {column:0.#} m): change its phase or period");
                    break;
                }
            }
        }
    }

    /// <summary>
    /// The stairs run straight on from two metres past the finish, as wide as the road, while the runner follows the
    /// track: where the track bends more than half the road's width aside from the stairs' line (seen from above), a
    /// runner on its centre line passes beside the top of the stairs and the level never ends. Sampled every metre up
    /// to the top, the first such place is reported.
    /// </summary>
    private static void CheckStraightUnderStairs(StairsData stairs, SplinePath path, float start, float end, float halfRoad, Action<string, string> problem)
    {
        static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
        var origin = Flat(path.EvaluatePositionAtUnit(start, PositionUnits.Distance));
        var tangent = Flat(path.EvaluateTangentAtUnit(start, PositionUnits.Distance));
        if (tangent.LengthSquared() < 1e-8f) return;
        var across = Vector2.Normalize(new Vector2(-tangent.Y, tangent.X));
        for (float d = start; d <= end + 0.5f; d += 1f)
        {
            float at = MathF.Min(d, end);
            var point = Flat(path.EvaluatePositionAtUnit(at, PositionUnits.Distance));
            float drift = MathF.Abs(Vector2.Dot(point - origin, across));
            if (drift <= halfRoad) continue;
            problem(stairs.Place, $"the track bends {drift:0.#} m aside under the stairs at {at:0.#} m; the stairs run straight, so the runner would pass beside their top and never finish: keep the track straight from the finish to {end:0.#} m");
            return;
        }
    }

    /// <summary>
    /// The meadow every level stands in lies just under y 0: a track that goes lower runs under the grass. The
    /// lowest point, sampled every metre, is reported at the waypoint nearest to it.
    /// </summary>
    private static void CheckAboveGround(LevelData level, SplinePath path, Action<string, string> problem)
    {
        float lowest = float.MaxValue, at = 0f;
        var lowestPoint = Vector3.Zero;
        for (float d = 0f; d <= path.PathLength; d += 1f)
        {
            var point = path.EvaluatePosition(path.ToPathUnits(d, PositionUnits.Distance));
            if (point.Y < lowest) (lowest, at, lowestPoint) = (point.Y, d, point);
        }
        if (lowest >= -GroundTolerance || level.Track.Waypoints.Count == 0) return;

        var nearest = level.Track.Waypoints[0];
        foreach (var waypoint in level.Track.Waypoints)
            if (Vector3.DistanceSquared(waypoint.Position, lowestPoint) < Vector3.DistanceSquared(nearest.Position, lowestPoint)) nearest = waypoint;
        problem(nearest.Place + ".position", $"the track dips to y {lowest:0.##} m at {at:0.#} m, under the meadow: keep the road at y 0 or above (raise the whole track)");
    }
}
