namespace CoinTower.Content.Autopilot;

/// <summary>
/// The autopilot's route through a level. The road is cut into lanes (offsets across the track, a step apart)
/// and the things ahead into rows (things whose stretches of track overlap, passed at one offset). For a row
/// and a lane the plan knows which things the player touches there, so it can say, for any count of coins,
/// the most coins the player can carry over the finish from that row and lane if every later choice is the
/// best one (<see cref="Value"/>): the count after a row's things, then the best lane of the next row that
/// the player can still reach in the metres between the two. An emptied column is <see cref="Dead"/>, worse
/// than any count, so a route with a fatal obstacle is taken only when every route has one.
/// <para>
/// Lanes too near the edge of something (within <see cref="SideMargin"/>) are closed: there the player might
/// or might not touch it, and the plan only takes lanes whose outcome is certain. How far the player can move
/// between rows comes from how the runner follows its steering target: the distance still to go shrinks by
/// <see cref="DecayPerMetre"/> for every metre run, after <see cref="SlackMetres"/> of reaction, and a move is
/// possible when what is left of it is within <see cref="Tolerance"/>.
/// </para>
/// <para>
/// Loading a level allocates; afterwards the answers are remembered per row, lane and count, so asking again
/// in later frames costs a look-up and allocates nothing until the memory's first capacity is used up.
/// </para>
/// </summary>
public sealed class LanePlan
{
    /// <summary>The value of a route that empties the column before the finish.</summary>
    public const int Dead = -1;

    /// <summary>Most things in one row; a crowd beyond it starts a new row.</summary>
    public const int MaxRowItems = 64;

    /// <summary>Clearance beyond this many metres is not worth a longer move.</summary>
    private const float ClearanceCap = 0.3f;

    private const float Epsilon = 1e-4f;

    private readonly float[] _lanes;
    private readonly Dictionary<long, int> _memo = new(1 << 16);
    private SurveyedItem[] _items = Array.Empty<SurveyedItem>();
    private float[] _rowStart = Array.Empty<float>();
    private float[] _rowEnd = Array.Empty<float>();
    private int[] _rowFirst = Array.Empty<int>();
    private int[] _rowItems = Array.Empty<int>();
    private float[] _rowShift = Array.Empty<float>();
    private bool[] _open = Array.Empty<bool>();
    private ulong[] _touched = Array.Empty<ulong>();
    private float[] _clearance = Array.Empty<float>();

    /// <param name="laneLimit">Offset of the outermost lanes from the centre line, metres.</param>
    /// <param name="laneStep">Metres between neighbouring lanes.</param>
    public LanePlan(float laneLimit = 1.7f, float laneStep = 0.1f)
    {
        if (!(laneLimit >= 0f)) throw new ArgumentOutOfRangeException(nameof(laneLimit), laneLimit, "The lane limit must be 0 or more.");
        if (!(laneStep > 0f)) throw new ArgumentOutOfRangeException(nameof(laneStep), laneStep, "The lane step must be positive.");
        int count = (int)MathF.Floor(2f * laneLimit / laneStep + Epsilon) + 1;
        _lanes = new float[count];
        float first = -(count - 1) * laneStep * 0.5f;
        for (int i = 0; i < count; i++) _lanes[i] = first + i * laneStep;
    }

    /// <summary>Metres a lane must keep from the edge of a thing's band for its outcome to count as certain.</summary>
    public float SideMargin { get; set; } = 0.1f;

    /// <summary>Metres of a move that may still be left when a row begins.</summary>
    public float Tolerance { get; set; } = 0.05f;

    /// <summary>Factor by which the distance to the steering target shrinks per metre run (0 to 1).</summary>
    public float DecayPerMetre { get; set; } = 0.23f;

    /// <summary>Metres run before a new steering target starts to pull.</summary>
    public float SlackMetres { get; set; } = 0.4f;

    public int LaneCount => _lanes.Length;

    public int RowCount { get; private set; }

    /// <summary>How many answers the plan remembers now.</summary>
    public int Remembered => _memo.Count;

    /// <summary>Offset of <paramref name="lane"/> across the track, metres to the right of the centre line.</summary>
    public float LaneOffset(int lane) => _lanes[lane];

    /// <summary>Where the row's first thing can first be touched, metres along the track.</summary>
    public float RowStart(int row) => _rowStart[row];

    /// <summary>Where the row's last thing can last be touched, metres along the track.</summary>
    public float RowEnd(int row) => _rowEnd[row];

    /// <summary>Whether the plan may take <paramref name="lane"/> through <paramref name="row"/>.</summary>
    public bool IsOpen(int row, int lane) => _open[row * _lanes.Length + lane];

    /// <summary>Whether the player in <paramref name="lane"/> touches the row's <paramref name="index"/>-th thing (things in order along the track).</summary>
    public bool Touches(int row, int lane, int index) => (_touched[row * _lanes.Length + lane] & (1UL << index)) != 0;

    /// <summary>The row's <paramref name="index"/>-th thing.</summary>
    public SurveyedItem Item(int row, int index) => _items[_rowFirst[row] + index];

    public int ItemCount(int row) => _rowItems[row];

    /// <summary>Reads the things of a level into rows and lanes and forgets every earlier answer.</summary>
    public void Load(IReadOnlyList<SurveyedItem> items)
    {
        _memo.Clear();
        _items = new SurveyedItem[items.Count];
        for (int i = 0; i < items.Count; i++) _items[i] = items[i];
        Array.Sort(_items, static (a, b) => a.AlongMin.CompareTo(b.AlongMin));

        // Rows: chains of overlapping stretches, at most MaxRowItems things each.
        var starts = new List<int>();
        float end = float.NegativeInfinity;
        for (int i = 0; i < _items.Length; i++)
        {
            bool joins = starts.Count > 0 && _items[i].AlongMin <= end && i - starts[^1] < MaxRowItems;
            if (!joins)
            {
                starts.Add(i);
                end = _items[i].AlongMax;
            }
            else
            {
                end = MathF.Max(end, _items[i].AlongMax);
            }
        }

        int rows = RowCount = starts.Count;
        int lanes = _lanes.Length;
        _rowStart = new float[rows];
        _rowEnd = new float[rows];
        _rowFirst = new int[rows];
        _rowItems = new int[rows];
        _rowShift = new float[rows];
        _open = new bool[rows * lanes];
        _touched = new ulong[rows * lanes];
        _clearance = new float[rows * lanes];
        for (int r = 0; r < rows; r++)
        {
            int first = starts[r];
            int next = r + 1 < rows ? starts[r + 1] : _items.Length;
            // Within a row the things take effect in the order the runner meets them.
            Array.Sort(_items, first, next - first, Comparer<SurveyedItem>.Create(static (a, b) => a.AlongCentre.CompareTo(b.AlongCentre)));
            _rowFirst[r] = first;
            _rowItems[r] = next - first;
            float start = float.PositiveInfinity;
            float stop = float.NegativeInfinity;
            for (int i = first; i < next; i++)
            {
                start = MathF.Min(start, _items[i].AlongMin);
                stop = MathF.Max(stop, _items[i].AlongMax);
            }
            _rowStart[r] = start;
            _rowEnd[r] = stop;
            ClassifyLanes(r);
        }
        for (int r = 1; r < rows; r++) _rowShift[r] = MaxShift(_rowStart[r] - _rowEnd[r - 1]);
    }

    /// <summary>The farthest the player can move across the track, metres, with <paramref name="metres"/> of track to do it in.</summary>
    public float MaxShift(float metres)
    {
        float pulling = metres - SlackMetres;
        if (pulling <= 0f || DecayPerMetre >= 1f) return Tolerance;
        if (DecayPerMetre <= 0f) return float.PositiveInfinity;
        return MathF.Min(1e6f, Tolerance / MathF.Pow(DecayPerMetre, pulling));
    }

    /// <summary>The first row at or after <paramref name="from"/> that ends at or beyond <paramref name="distance"/>; <see cref="RowCount"/> when none does.</summary>
    public int RowAt(float distance, int from = 0)
    {
        int row = Math.Max(0, from);
        while (row < RowCount && _rowEnd[row] < distance) row++;
        return row;
    }

    /// <summary>The count after the things the player touches in <paramref name="lane"/> of <paramref name="row"/>; 0 once the column is empty.</summary>
    public int CountAfter(int row, int lane, int count)
    {
        ulong touched = _touched[row * _lanes.Length + lane];
        int first = _rowFirst[row];
        for (int i = 0; i < _rowItems[row] && touched != 0; i++, touched >>= 1)
        {
            if ((touched & 1UL) == 0) continue;
            count = _items[first + i].Apply(count);
            if (count <= 0) return 0;
        }
        return count;
    }

    /// <summary>
    /// The most coins the player can bring to the finish entering <paramref name="row"/> in <paramref name="lane"/>
    /// with <paramref name="count"/> coins, or <see cref="Dead"/> when the lane is closed or every route from it
    /// empties the column.
    /// </summary>
    public int Value(int row, int lane, int count)
    {
        int lanes = _lanes.Length;
        if (!_open[row * lanes + lane]) return Dead;
        long key = ((long)(row * lanes + lane) << 32) | (uint)count;
        if (_memo.TryGetValue(key, out int known)) return known;

        int after = CountAfter(row, lane, count);
        int best;
        if (after <= 0) best = Dead;
        else if (row == RowCount - 1) best = after;
        else if (_rowShift[row + 1] >= _lanes[^1] - _lanes[0]) best = BestOf(row + 1, after);
        else
        {
            best = Dead;
            int next = row + 1;
            float x = _lanes[lane];
            float shift = _rowShift[next] + Epsilon;
            float step = lanes > 1 ? _lanes[1] - _lanes[0] : 1f;
            int reach = (int)MathF.Ceiling(shift / step);
            int from = Math.Max(0, lane - reach);
            int to = Math.Min(lanes - 1, lane + reach);
            for (int j = from; j <= to; j++)
            {
                if (MathF.Abs(_lanes[j] - x) > shift || !_open[next * lanes + j]) continue;
                int value = Value(next, j, after);
                if (value > best) best = value;
            }
        }
        _memo[key] = best;
        return best;
    }

    /// <summary>
    /// The best <see cref="Value"/> of any open lane of <paramref name="row"/> with <paramref name="count"/> coins:
    /// what the row is worth when there is room to reach every lane of it. Remembered under keys past every
    /// row-and-lane key, so all the lanes of the row before share it.
    /// </summary>
    private int BestOf(int row, int count)
    {
        int lanes = _lanes.Length;
        long key = ((long)(RowCount * lanes + row) << 32) | (uint)count;
        if (_memo.TryGetValue(key, out int known)) return known;
        int best = Dead;
        for (int j = 0; j < lanes; j++)
        {
            if (!_open[row * lanes + j]) continue;
            int value = Value(row, j, count);
            if (value > best) best = value;
        }
        _memo[key] = best;
        return best;
    }

    /// <summary>
    /// The lane to take through <paramref name="row"/> for a player now <paramref name="offset"/> metres across the
    /// track, <paramref name="metresLeft"/> before the row, carrying <paramref name="count"/> coins. Lanes the
    /// player can still reach come first, then the best <see cref="Value"/>, then <paramref name="keep"/> (the
    /// lane chosen before, so equal choices do not flicker), then room to spare, then the shortest move.
    /// Returns -1 only when the row has no open lane.
    /// </summary>
    public int Choose(int row, float offset, float metresLeft, int count, int keep = -1)
    {
        int lanes = _lanes.Length;
        float reach = MaxShift(metresLeft) + Epsilon;
        int best = -1;
        bool bestReachable = false;
        int bestValue = int.MinValue;
        bool bestKept = false;
        float bestClearance = 0f;
        float bestMove = 0f;
        for (int lane = 0; lane < lanes; lane++)
        {
            if (!_open[row * lanes + lane]) continue;
            float move = MathF.Abs(_lanes[lane] - offset);
            bool reachable = move <= reach;
            int value = Value(row, lane, count);
            bool kept = lane == keep;
            float clearance = MathF.Min(ClearanceCap, _clearance[row * lanes + lane]);
            bool better = best < 0
                || (reachable != bestReachable ? reachable
                : value != bestValue ? value > bestValue
                : kept != bestKept ? kept
                : MathF.Abs(clearance - bestClearance) > Epsilon ? clearance > bestClearance
                : move < bestMove - Epsilon);
            if (!better) continue;
            best = lane;
            bestReachable = reachable;
            bestValue = value;
            bestKept = kept;
            bestClearance = clearance;
            bestMove = move;
        }
        return best;
    }

    /// <summary>
    /// Opens the lanes of a row whose outcome is certain for every thing in it. When the things leave no such
    /// lane (the margin is wider than a gap between them), the margin is halved, then dropped.
    /// </summary>
    private void ClassifyLanes(int row)
    {
        float margin = SideMargin;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (Classify(row, margin)) return;
            margin = attempt == 0 ? margin * 0.5f : 0f;
        }
    }

    private bool Classify(int row, float margin)
    {
        int lanes = _lanes.Length;
        int first = _rowFirst[row];
        bool any = false;
        for (int lane = 0; lane < lanes; lane++)
        {
            float x = _lanes[lane];
            bool open = true;
            ulong touched = 0;
            float clearance = float.PositiveInfinity;
            for (int i = 0; i < _rowItems[row]; i++)
            {
                var item = _items[first + i];
                clearance = MathF.Min(clearance, MathF.Min(MathF.Abs(x - item.SideMin), MathF.Abs(x - item.SideMax)));
                bool inside = x >= item.SideMin + margin && x <= item.SideMax - margin;
                bool outside = x <= item.SideMin - margin || x >= item.SideMax + margin;
                // With no margin left, on the band counts as touching.
                if (margin == 0f) outside = !(inside = x >= item.SideMin && x <= item.SideMax);
                if (inside) touched |= 1UL << i;
                else if (!outside) open = false;
            }
            int at = row * lanes + lane;
            _open[at] = open;
            _touched[at] = touched;
            _clearance[at] = clearance;
            any |= open;
        }
        return any;
    }
}
