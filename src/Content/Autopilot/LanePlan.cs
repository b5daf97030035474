using System.Runtime.CompilerServices;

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
/// Answers are worked out a row and a count at a time, for every lane at once (<see cref="LaneValues"/>), and
/// remembered in flat arrays: a table from row and count to a block of one value per lane. Loading a level and
/// asking again in later frames allocate nothing once the arrays have grown to what the largest level needs; the
/// plan keeps them for the next level.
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

    private const long EmptyKey = -1;

    private static readonly Comparison<SurveyedItem> ByAlongMin = static (a, b) => a.AlongMin.CompareTo(b.AlongMin);
    private static readonly Comparison<SurveyedItem> ByAlongCentre = static (a, b) => a.AlongCentre.CompareTo(b.AlongCentre);

    private readonly float[] _lanes;
    // The memory: an open-addressed table from (row, count) keys to block numbers, and the blocks, one value per lane.
    private long[] _keys = NewKeys(1 << 12);
    private int[] _blockOf = new int[1 << 12];
    private int[] _values = Array.Empty<int>();
    // Per block, once asked for: each lane's best value within its reach of the block's row (see Windowed).
    private int[] _windowed = Array.Empty<int>();
    private bool[] _windowedDone = Array.Empty<bool>();
    private int[] _deque = Array.Empty<int>();
    private int _blocks;
    private int[] _starts = new int[64];
    private int _itemCount;
    private SurveyedItem[] _items = Array.Empty<SurveyedItem>();
    private float[] _rowStart = Array.Empty<float>();
    private float[] _rowEnd = Array.Empty<float>();
    private int[] _rowFirst = Array.Empty<int>();
    private int[] _rowItems = Array.Empty<int>();
    private float[] _rowShift = Array.Empty<float>();
    private bool[] _open = Array.Empty<bool>();
    private ulong[] _touched = Array.Empty<ulong>();
    private float[] _clearance = Array.Empty<float>();
    private int[] _reachFrom = Array.Empty<int>();
    private int[] _reachTo = Array.Empty<int>();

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

    /// <summary>How many answers the plan remembers now (one per lane for each row and count worked out).</summary>
    public int Remembered => _blocks * _lanes.Length;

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

    /// <summary>
    /// Reads the things of a level into rows and lanes and forgets every earlier answer. Reuses the arrays of the
    /// level before; it allocates only when this level needs more room than any before it.
    /// </summary>
    public void Load(IReadOnlyList<SurveyedItem> items)
    {
        Forget();
        int count = _itemCount = items.Count;
        if (_items.Length < count) _items = new SurveyedItem[count];
        for (int i = 0; i < count; i++) _items[i] = items[i];
        _items.AsSpan(0, count).Sort(ByAlongMin);

        // Rows: chains of overlapping stretches, at most MaxRowItems things each.
        int rows = 0;
        float end = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            bool joins = rows > 0 && _items[i].AlongMin <= end && i - _starts[rows - 1] < MaxRowItems;
            if (!joins)
            {
                if (rows == _starts.Length) Array.Resize(ref _starts, rows * 2);
                _starts[rows++] = i;
                end = _items[i].AlongMax;
            }
            else
            {
                end = MathF.Max(end, _items[i].AlongMax);
            }
        }

        RowCount = rows;
        int lanes = _lanes.Length;
        Ensure(ref _rowStart, rows);
        Ensure(ref _rowEnd, rows);
        Ensure(ref _rowFirst, rows);
        Ensure(ref _rowItems, rows);
        Ensure(ref _rowShift, rows);
        Ensure(ref _open, rows * lanes);
        Ensure(ref _touched, rows * lanes);
        Ensure(ref _clearance, rows * lanes);
        Ensure(ref _reachFrom, rows * lanes);
        Ensure(ref _reachTo, rows * lanes);
        Ensure(ref _deque, lanes);
        for (int r = 0; r < rows; r++)
        {
            int first = _starts[r];
            int next = r + 1 < rows ? _starts[r + 1] : count;
            // Within a row the things take effect in the order the runner meets them.
            _items.AsSpan(first, next - first).Sort(ByAlongCentre);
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
        if (rows > 0) _rowShift[0] = 0f;
        for (int r = 1; r < rows; r++)
        {
            _rowShift[r] = MaxShift(_rowStart[r] - _rowEnd[r - 1]);
            FindReaches(r);
        }
    }

    /// <summary>
    /// For each lane of the row before <paramref name="row"/>, the first and last lane of <paramref name="row"/> within
    /// reach: those no farther across than the row's shift. Lane offsets only grow with the lane number, so the lanes
    /// within reach are one unbroken run, and both ends move right as the lane does.
    /// </summary>
    private void FindReaches(int row)
    {
        int lanes = _lanes.Length;
        float shift = _rowShift[row] + Epsilon;
        float step = lanes > 1 ? _lanes[1] - _lanes[0] : 1f;
        int reach = (int)MathF.Ceiling(shift / step);
        for (int lane = 0; lane < lanes; lane++)
        {
            float x = _lanes[lane];
            int from = Math.Max(0, lane - reach);
            int to = Math.Min(lanes - 1, lane + reach);
            while (from < lane && MathF.Abs(_lanes[from] - x) > shift) from++;
            while (to > lane && MathF.Abs(_lanes[to] - x) > shift) to--;
            _reachFrom[row * lanes + lane] = from;
            _reachTo[row * lanes + lane] = to;
        }
    }

    private static void Ensure<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[Math.Max(length, array.Length * 2)];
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        if (!_open[row * _lanes.Length + lane]) return Dead;
        // Worked out first: working it out may grow the value array.
        int block = LaneValues(row, count);
        return _values[block * _lanes.Length + lane];
    }

    /// <summary>
    /// The block of <see cref="Value"/>s of every lane of <paramref name="row"/> with <paramref name="count"/>
    /// coins (<see cref="Dead"/> for a closed lane), worked out on first use and remembered. Lanes that touch the
    /// same things share the count after the row, and with it the next row's block. The planning methods are
    /// compiled optimised at once: a level load runs them only once or twice, too few times for the runtime to
    /// move them on from its quick first compilation, which made the first plan three times slower.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int LaneValues(int row, int count)
    {
        long key = ((long)row << 32) | (uint)count;
        int found = Find(key);
        if (found >= 0) return found;
        int block = Insert(key);

        int lanes = _lanes.Length;
        int next = row + 1;
        bool last = next == RowCount;
        bool reachesAll = !last && _rowShift[next] >= _lanes[^1] - _lanes[0];
        ulong knownTouched = 0;
        int knownAfter = 0;
        bool known = false;
        int nextBlock = -1;
        int nextBest = Dead;
        for (int lane = 0; lane < lanes; lane++)
        {
            int at = row * lanes + lane;
            int best = Dead;
            if (_open[at])
            {
                ulong touched = _touched[at];
                if (!known || touched != knownTouched)
                {
                    int after = CountAfter(row, lane, count);
                    known = true;
                    knownTouched = touched;
                    if (after != knownAfter || nextBlock < 0)
                    {
                        knownAfter = after;
                        nextBlock = after > 0 && !last ? LaneValues(next, after) : -1;
                        nextBest = nextBlock >= 0 && reachesAll ? BestIn(nextBlock, 0, lanes - 1) : Dead;
                    }
                }
                if (knownAfter <= 0) best = Dead;
                else if (last) best = knownAfter;
                else if (reachesAll) best = nextBest;
                else best = Windowed(nextBlock, next)[lane];
            }
            _values[block * lanes + lane] = best;
        }
        return block;
    }

    /// <summary>The best value of a block over the lanes from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private int BestIn(int block, int from, int to)
    {
        int lanes = _lanes.Length;
        int best = Dead;
        for (int j = from; j <= to; j++) best = Math.Max(best, _values[block * lanes + j]);
        return best;
    }

    /// <summary>
    /// Each lane's best value of <paramref name="block"/> (a block of <paramref name="row"/>) among the lanes within its
    /// reach (<see cref="FindReaches"/>), worked out once per block with a sliding maximum over the lanes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ReadOnlySpan<int> Windowed(int block, int row)
    {
        int lanes = _lanes.Length;
        var windowed = _windowed.AsSpan(block * lanes, lanes);
        if (_windowedDone[block]) return windowed;
        var values = _values.AsSpan(block * lanes, lanes);
        var deque = _deque.AsSpan(0, lanes);
        int head = 0, tail = 0, next = 0;
        for (int lane = 0; lane < lanes; lane++)
        {
            int to = _reachTo[row * lanes + lane];
            for (; next <= to; next++)
            {
                while (tail > head && values[deque[tail - 1]] <= values[next]) tail--;
                deque[tail++] = next;
            }
            int from = _reachFrom[row * lanes + lane];
            while (deque[head] < from) head++;
            windowed[lane] = values[deque[head]];
        }
        _windowedDone[block] = true;
        return windowed;
    }

    /// <summary>The block remembered under <paramref name="key"/>, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Find(long key)
    {
        int mask = _keys.Length - 1;
        for (int i = Hash(key) & mask; ; i = (i + 1) & mask)
        {
            long k = _keys[i];
            if (k == key) return _blockOf[i];
            if (k == EmptyKey) return -1;
        }
    }

    /// <summary>Files a new block under <paramref name="key"/> (not yet in the table) and returns its number.</summary>
    private int Insert(long key)
    {
        if ((_blocks + 1) * 2 > _keys.Length) GrowTable();
        int block = _blocks++;
        int needed = _blocks * _lanes.Length;
        if (_values.Length < needed)
        {
            int length = Math.Max(needed, _values.Length * 2);
            Array.Resize(ref _values, length);
            Array.Resize(ref _windowed, length);
        }
        if (_windowedDone.Length < _blocks) Array.Resize(ref _windowedDone, Math.Max(_blocks, _windowedDone.Length * 2));
        _windowedDone[block] = false;
        Place(_keys, _blockOf, key, block);
        return block;
    }

    private void GrowTable()
    {
        var keys = NewKeys(_keys.Length * 2);
        var blockOf = new int[keys.Length];
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i] != EmptyKey) Place(keys, blockOf, _keys[i], _blockOf[i]);
        _keys = keys;
        _blockOf = blockOf;
    }

    private static void Place(long[] keys, int[] blockOf, long key, int block)
    {
        int mask = keys.Length - 1;
        int i = Hash(key) & mask;
        while (keys[i] != EmptyKey) i = (i + 1) & mask;
        keys[i] = key;
        blockOf[i] = block;
    }

    private static int Hash(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32);
    }

    private static long[] NewKeys(int length)
    {
        var keys = new long[length];
        Array.Fill(keys, EmptyKey);
        return keys;
    }

    /// <summary>Forgets every answer; the arrays stay for the next level.</summary>
    private void Forget()
    {
        if (_blocks > 0) Array.Fill(_keys, EmptyKey);
        _blocks = 0;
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
