using System.Numerics;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;
using CoinTower.Game.Stack;
using CoinTower.Game.Track;
using CoinTower.Plugins.Splines;

namespace CoinTower.Content.Autopilot;

/// <summary>
/// Reads a loaded level the way a player scans the road ahead: every pick-up, gate panel and obstacle up to the
/// finish line, each measured once along and across the track from its colliders, so the run itself only
/// compares numbers. Pick-ups and panels are whatever carries an <see cref="Operation"/> above a trigger;
/// obstacles are the colliders on the layers the coin column's sensor sees. Things that move or change on the
/// level's clock are read by time: the runner's speed over the speed strips says when it will be where, and a
/// moving thing is measured where it is at each frame the runner is alongside it (its stretch and band are the
/// union of those frames'); a changing gate counts with the value it shows as the runner reaches it.
/// </summary>
public sealed class TrackSurvey
{
    private const float SampleSpacing = 0.5f;

    /// <summary>Metres before and after the first contact at which an obstacle's cost is also measured.</summary>
    private const float ContactSpread = 0.15f;

    private readonly List<SurveyedItem> _items = new();
    private readonly List<Collider> _colliders = new();
    private readonly Dictionary<Operation, int> _operations = new();
    private Vector3[] _samples = Array.Empty<Vector3>();
    private int _sampleCount;
    private readonly Vector3[] _corners = new Vector3[8];
    private readonly List<TrackMover> _movers = new();
    private readonly List<Collider> _moverColliders = new();
    private readonly List<SpeedPad> _pads = new();
    private readonly List<(float Start, float End, float Factor)> _strips = new();
    private bool _inScene = true;

    /// <summary>Seconds of one frame of the run the moving things are measured at (the game's fixed frame).</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>The runner's forward speed off the strips, metres per second: with the strips it tells when the runner is where.</summary>
    public float Speed { get; set; } = 7.5f;

    /// <summary>How far the runner's body reaches round its centre line, metres (it sets off pick-ups and gates).</summary>
    public float BodyRadius { get; set; } = 0.18f;

    /// <summary>Half the coin column's width across the track, metres (it meets obstacles).</summary>
    public float ColumnHalfWidth { get; set; } = 0.3f;

    /// <summary>Half the coin column's depth along the track, metres.</summary>
    public float ColumnHalfDepth { get; set; } = 0.15f;

    /// <summary>Layers of the colliders that knock coins off.</summary>
    public LayerMask ObstacleLayers { get; set; }

    /// <summary>
    /// Extra metres added before and after every stretch: the physics sees the body where it was at the last
    /// fixed step, a little behind where the frame put it.
    /// </summary>
    public float AlongMargin { get; set; } = 0.25f;

    /// <summary>
    /// Metres from where a pick-up can first be touched within which it is touched if the runner is in its band:
    /// the margins either side (the body is seen up to a physics step and a frame late) and 30 cm to spare.
    /// </summary>
    public float PickUpWindow => 2f * AlongMargin + 0.3f;

    /// <summary>Where the finish line stands, metres along the track; the track's length when the level has none.</summary>
    public float FinishDistance { get; private set; }

    /// <summary>What stands on the track before the finish, in no particular order.</summary>
    public IReadOnlyList<SurveyedItem> Items => _items;

    /// <summary>
    /// The parameters of the last <see cref="Read(Level)"/> or <see cref="ReadCopy"/>: a survey read ahead is the one
    /// a read at load would give only when they are the same then.
    /// </summary>
    public Parameters ReadWith { get; private set; }

    /// <summary>The parameters as they are set now, in the form of <see cref="ReadWith"/>; setting it sets them all.</summary>
    public Parameters ReadWithNow
    {
        get => new(Speed, BodyRadius, ColumnHalfWidth, ColumnHalfDepth, ObstacleLayers, AlongMargin);
        set => (Speed, BodyRadius, ColumnHalfWidth, ColumnHalfDepth, ObstacleLayers, AlongMargin) = value;
    }

    /// <summary>Everything a survey measures with, as one value: <see cref="Speed"/> to <see cref="AlongMargin"/>.</summary>
    public readonly record struct Parameters(float Speed, float BodyRadius, float ColumnHalfWidth, float ColumnHalfDepth, LayerMask ObstacleLayers, float AlongMargin);

    /// <summary>Measures everything in <paramref name="level"/>, a level in the scene, along its track.</summary>
    public void Read(Level level) => Read(level, inScene: true);

    /// <summary>
    /// Measures <paramref name="level"/> as <see cref="Read(Level)"/> would once it is put into the scene and loaded,
    /// while it is still a copy that belongs to no scene (on the worker that made it, with nothing else touching it):
    /// a collider counts when it and its object are switched on, as it will be live then, and the things that move
    /// are left posed at the start of the level's clock, where their creation callback poses them and where the
    /// clock stands at a load.
    /// </summary>
    public void ReadCopy(Level level)
    {
        if (level.GameObject.Scene is not null) throw new InvalidOperationException($"'{level.Name}' is in a scene: read it with Read.");
        Read(level, inScene: false);
    }

    private void Read(Level level, bool inScene)
    {
        _inScene = inScene;
        ReadWith = ReadWithNow;
        _items.Clear();
        _operations.Clear();
        var path = level.path;
        if (path is null || path.IsDestroyed)
        {
            FinishDistance = 0f;
            return;
        }
        float length = path.PathLength;
        var finish = level.GetComponentInChildren<Finish>();
        FinishDistance = finish is not null && finish.distanceAlongPath > 0f ? MathF.Min(finish.distanceAlongPath, length) : length;
        SamplePath(path, length);

        _pads.Clear();
        _strips.Clear();
        level.GameObject.GetComponentsInChildren(_pads);
        foreach (var pad in _pads) _strips.Add((pad.StartDistance, pad.EndDistance, pad.factor));
        _movers.Clear();
        level.GameObject.GetComponentsInChildren(_movers);

        _colliders.Clear();
        level.GameObject.GetComponentsInChildren(_colliders);
        foreach (var collider in _colliders)
        {
            if (!Counts(collider)) continue;
            if (_movers.Count > 0 && collider.GetComponentInParent<TrackMover>() is not null) continue;
            var operation = collider.IsTrigger ? collider.GetComponentInParent<Operation>() : null;
            bool obstacle = operation is null && ObstacleLayers.Contains(collider.Layer);
            if (operation is null && !obstacle) continue;
            if (!Measure(path, length, collider, out var along, out var side, out float bottom)) continue;
            if (along.X >= FinishDistance) continue;

            if (operation is not null)
            {
                var (type, add, factor) = ValueAt(operation, along.X - BodyRadius);
                var item = new SurveyedItem(operation.Name, along.X - BodyRadius - AlongMargin, along.Y + BodyRadius + AlongMargin,
                    side.X - BodyRadius, side.Y + BodyRadius, false, type, add, factor, 0f);
                // A pick-up is collected the first moment the body touches it, so only the start of its stretch
                // decides; after that the runner may already steer for the next one (a line of coins 2 m apart).
                if (operation is Collectable && type == MathOperation.Add && add > 0)
                    item = item with { AlongMax = MathF.Min(item.AlongMax, item.AlongMin + PickUpWindow) };
                // A gate of two gives the panel the column goes through, however far the body reaches past the
                // divider: its panels' bands meet there instead of overlapping by the body's width.
                if (operation.GetComponentInParent<Gates>() is { multipliers.Count: >= 2 } gates)
                    item = gates.Transform.InverseTransformPoint(operation.Transform.Position).X < 0f
                        ? item with { SideMax = side.Y }
                        : item with { SideMin = side.X };
                // A panel or pick-up with several trigger boxes is one thing that counts once: the union of its boxes.
                if (_operations.TryGetValue(operation, out int index))
                {
                    var known = _items[index];
                    _items[index] = known with
                    {
                        AlongMin = MathF.Min(known.AlongMin, item.AlongMin),
                        AlongMax = MathF.Max(known.AlongMax, item.AlongMax),
                        SideMin = MathF.Min(known.SideMin, item.SideMin),
                        SideMax = MathF.Max(known.SideMax, item.SideMax),
                    };
                }
                else
                {
                    _operations[operation] = _items.Count;
                    _items.Add(item);
                }
            }
            else
            {
                int coins = KnockOff(path, collider, along.X - ColumnHalfDepth);
                if (coins <= 0) continue;
                _items.Add(new SurveyedItem(collider.Name, along.X - ColumnHalfDepth - AlongMargin, along.Y + ColumnHalfDepth + AlongMargin,
                    side.X - ColumnHalfWidth, side.Y + ColumnHalfWidth, true, MathOperation.Add, coins, 1f, MathF.Max(0f, bottom)));
            }
        }
        _colliders.Clear();
        foreach (var mover in _movers) ReadMoving(path, length, mover);
    }

    /// <summary>The largest speed factor of the level's strips, 1 when none is faster than the ordinary run.</summary>
    public float FastestFactor
    {
        get
        {
            float fastest = 1f;
            for (int i = 0; i < _strips.Count; i++) fastest = MathF.Max(fastest, _strips[i].Factor);
            return fastest;
        }
    }

    /// <summary>Seconds into the run at which the runner reaches <paramref name="distance"/>.</summary>
    public float SecondsAt(float distance) => RunTimeline.SecondsAt(distance, Speed, _strips);

    /// <summary>The operation a gate panel shows when the runner reaches <paramref name="distance"/>: a changing gate's value then, else its own.</summary>
    private (MathOperation, int, float) ValueAt(Operation operation, float distance)
    {
        if (operation.GetComponent<CyclingGate>() is not { } cycling) return (operation.type, operation.toAdd, operation.toMultiplyBy);
        int count = Math.Min(cycling.types.Length, Math.Min(cycling.adds.Length, cycling.factors.Length));
        int index = CyclingGate.IndexAt(count, cycling.period, cycling.phase, SecondsAt(distance));
        return index < 0 ? (operation.type, operation.toAdd, operation.toMultiplyBy) : (cycling.types[index], cycling.adds[index], cycling.factors[index]);
    }

    /// <summary>
    /// A moving thing, frame by frame as the run goes past it: the runner advanced at its speed (times the strip
    /// it is on) and the thing posed by the same clock; every frame in which the runner is alongside a collider
    /// widens that collider's stretch and band (and an obstacle's cost is the most it takes in any of them).
    /// </summary>
    private void ReadMoving(SplinePath path, float length, TrackMover mover)
    {
        _moverColliders.Clear();
        mover.GameObject.GetComponentsInChildren(_moverColliders);
        foreach (var collider in _moverColliders)
        {
            if (!Counts(collider)) continue;
            var operation = collider.IsTrigger ? collider.GetComponentInParent<Operation>() : null;
            bool obstacle = operation is null && !collider.IsTrigger && ObstacleLayers.Contains(collider.Layer);
            if (operation is null && !obstacle) continue;
            mover.PoseAt(0f);
            if (!Measure(path, length, collider, out var rest, out _, out _)) continue;
            float reach = operation is not null ? BodyRadius : ColumnHalfDepth;
            float halfWidth = operation is not null ? BodyRadius : ColumnHalfWidth;
            // Far enough either way for any turn of a bar or swing of a blade.
            float from = rest.X - 4f, to = rest.Y + 4f;
            if (from >= FinishDistance) continue;

            float alongMin = float.PositiveInfinity, alongMax = float.NegativeInfinity;
            float sideMin = float.PositiveInfinity, sideMax = float.NegativeInfinity, bottom = float.PositiveInfinity;
            int coins = 0;
            float firstTouch = float.NaN;
            float seconds = 0f, distance = 0f;
            while (distance <= to)
            {
                if (distance >= from)
                {
                    mover.PoseAt(seconds);
                    if (Measure(path, length, collider, out var along, out var side, out float under)
                        && distance >= along.X - reach && distance <= along.Y + reach)
                    {
                        if (float.IsNaN(firstTouch)) firstTouch = distance;
                        alongMin = MathF.Min(alongMin, distance);
                        alongMax = MathF.Max(alongMax, distance);
                        sideMin = MathF.Min(sideMin, side.X - halfWidth);
                        sideMax = MathF.Max(sideMax, side.Y + halfWidth);
                        bottom = MathF.Min(bottom, under);
                        if (obstacle) coins = Math.Max(coins, KnockOff(path, collider, distance));
                    }
                }
                distance += FrameSeconds * Speed * RunTimeline.FactorAt(_strips, distance);
                seconds += FrameSeconds;
            }
            if (!float.IsFinite(alongMin) || alongMin >= FinishDistance) continue;
            if (operation is not null)
            {
                var (type, add, factor) = ValueAt(operation, firstTouch);
                _items.Add(new SurveyedItem(operation.Name, alongMin - AlongMargin, alongMax + AlongMargin, sideMin, sideMax, false, type, add, factor, 0f));
            }
            else if (coins > 0)
            {
                _items.Add(new SurveyedItem(collider.Name, alongMin - AlongMargin, alongMax + AlongMargin, sideMin, sideMax, true, MathOperation.Add, coins, 1f, MathF.Max(0f, bottom)));
            }
        }
        _moverColliders.Clear();
        mover.PoseAt(_inScene ? LevelClock.Now : 0f);
    }

    // In the scene, a collider that is live and switched on; in a copy, one that will be once the copy is.
    private bool Counts(Collider collider) => _inScene ? collider.IsActiveAndEnabled : collider.Enabled && collider.GameObject.ActiveInHierarchy;

    private void SamplePath(SplinePath path, float length)
    {
        int count = (int)MathF.Ceiling(length / SampleSpacing) + 1;
        // Grown, never shrunk: a shorter level reuses the array of a longer one.
        if (_samples.Length < count) _samples = new Vector3[count];
        _sampleCount = count;
        for (int i = 0; i < count; i++) _samples[i] = path.EvaluatePositionAtUnit(MathF.Min(i * SampleSpacing, length), PositionUnits.Distance);
    }

    /// <summary>
    /// The collider's box measured in the track's frame at its nearest centre-line point: its stretch along
    /// (x min, y max, metres of distance), its band across (x min, y max) and its underside above the road.
    /// </summary>
    private bool Measure(SplinePath path, float length, Collider collider, out Vector2 along, out Vector2 side, out float bottom)
    {
        if (collider is BoxCollider box)
        {
            var t = box.Transform;
            var half = box.Size * 0.5f;
            int n = 0;
            for (int x = -1; x <= 1; x += 2)
                for (int y = -1; y <= 1; y += 2)
                    for (int z = -1; z <= 1; z += 2)
                        _corners[n++] = t.TransformPoint(box.Center + new Vector3(x * half.X, y * half.Y, z * half.Z));
        }
        else
        {
            var b = collider.Bounds;
            int n = 0;
            for (int x = -1; x <= 1; x += 2)
                for (int y = -1; y <= 1; y += 2)
                    for (int z = -1; z <= 1; z += 2)
                        _corners[n++] = b.Center + new Vector3(x * b.Extents.X, y * b.Extents.Y, z * b.Extents.Z);
        }

        var middle = Vector3.Zero;
        for (int i = 0; i < 8; i++) middle += _corners[i];
        middle /= 8f;
        float d = Nearest(path, length, middle);
        var (centre, rotation) = Frame(path, d);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);

        along = new Vector2(float.PositiveInfinity, float.NegativeInfinity);
        side = along;
        bottom = float.PositiveInfinity;
        for (int i = 0; i < 8; i++)
        {
            var offset = _corners[i] - centre;
            float a = d + Vector3.Dot(offset, forward);
            float s = Vector3.Dot(offset, right);
            float h = Vector3.Dot(offset, up);
            along = new Vector2(MathF.Min(along.X, a), MathF.Max(along.Y, a));
            side = new Vector2(MathF.Min(side.X, s), MathF.Max(side.Y, s));
            bottom = MathF.Min(bottom, h);
        }
        return float.IsFinite(along.X) && float.IsFinite(side.X);
    }

    /// <summary>
    /// The coins an obstacle takes, measured as the column measures it when it first meets it: the top of the
    /// obstacle's world bounds straight above the base, in the base's frame, with the base where the column's
    /// front touches the obstacle. On a slope the base then stands lower (uphill) or higher (downhill) than the
    /// obstacle's foot, so a wall may cost a coin more or less than its height says. The base is taken a little
    /// before and after that point too (a frame's run either way), and the most coins of the three count.
    /// </summary>
    private static int KnockOff(SplinePath path, Collider collider, float contact)
    {
        float top = collider.Bounds.Max.Y;
        int most = 0;
        for (int i = -1; i <= 1; i++)
        {
            var (centre, rotation) = Frame(path, MathF.Max(0f, contact + i * ContactSpread));
            float up = Vector3.Transform(Vector3.UnitY, rotation).Y;
            most = Math.Max(most, CoinStack_Jellified.KnockOffAmount((top - centre.Y) * up));
        }
        return most;
    }

    /// <summary>The distance of the centre line's nearest point to <paramref name="point"/>: the nearest sample, then a golden-section search round it.</summary>
    private float Nearest(SplinePath path, float length, Vector3 point)
    {
        int best = 0;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < _sampleCount; i++)
        {
            float sq = Vector3.DistanceSquared(_samples[i], point);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = i;
            }
        }
        float lo = MathF.Max(0f, (best - 1) * SampleSpacing);
        float hi = MathF.Min(length, (best + 1) * SampleSpacing);
        const float golden = 0.618034f;
        for (int i = 0; i < 24; i++)
        {
            float m1 = hi - golden * (hi - lo);
            float m2 = lo + golden * (hi - lo);
            float f1 = Vector3.DistanceSquared(path.EvaluatePositionAtUnit(m1, PositionUnits.Distance), point);
            float f2 = Vector3.DistanceSquared(path.EvaluatePositionAtUnit(m2, PositionUnits.Distance), point);
            if (f1 < f2) hi = m2;
            else lo = m1;
        }
        return (lo + hi) * 0.5f;
    }

    private static (Vector3 Centre, Quaternion Rotation) Frame(SplinePath path, float distance)
    {
        float units = path.ToPathUnits(distance, PositionUnits.Distance);
        return (path.EvaluatePosition(units), path.EvaluateOrientation(units));
    }
}
