/*
 * Builds the catalog that maps names in level files to kinds of track object, each with a
 * footprint, parameter checks and a factory that calls the kit. A check returns null for a good
 * value and a reason otherwise; TrackItemKind.Build runs the checks on the given parameters first,
 * then the factory reads the values through Int, Float, Bool, Op and Ops. Moving kinds also carry
 * functions giving the band across the track they cover at a given time. The code here does not
 * know the file's name, so it throws faults under "level" and LevelTemplateBuilder.Build puts in
 * the real name.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CoinTower.Content.Items;
using CoinTower.Engine;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Stack;
using CoinTower.Game.Track;

namespace CoinTower.Content.Levels;

/// <summary>
/// The track objects level files can place, made from the track-object kit:
/// <list type="bullet">
/// <item>"Coin" (+1) and "Coins" (a bundle; "amount", default 5);</item>
/// <item>"Gate" (one narrow panel, "op"), "WideGate" (one panel across the road, "op") and "TwoGates" ("left", "right");
/// an operation reads "+5", "-10", "x2" or "x0.5";</item>
/// <item>"Block" (1.4 m wide), "HalfWall" (half the road), "Wall" (the whole road), each "coins" high (default 3),
/// "Bar" (a low bar across the road, one coin high) and "Pillar" (a tall post the runner must steer round: it
/// stops the runner's sideways offset while it stands beside the column, where the others only knock coins off);</item>
/// <item>"Spectator": a cheering figure beside the road, swaying and leaning into the sway.</item>
/// <item>Things that move on the level's clock, each with "period" (seconds of one cycle) and "phase" (where in its
/// cycle it is at the run's start, 0 to 1): "SlidingBlock" ("coins" high, sliding "amplitude" metres either side),
/// "Pendulum" (a blade "coins" high hanging from a gantry, swinging "amplitude" degrees either side), "Spinner" (a
/// bar "coins" high reaching "arm" metres either side of its post, one turn per period, "reverse" to turn the other
/// way), "SlidingGate" (a narrow panel, "op", sliding "amplitude" metres either side) and "ChangingGate" ("ops": the
/// values in turn, each shown for "period" seconds; "wide" for the wide panel);</item>
/// <item>speed strips across the road, "length" metres long: "FastStrip" and "StickyStrip" ("factor" on the speed).</item>
/// </list>
/// </summary>
public static class TrackItems
{
    /// <summary>Height of one coin in the column, in metres: obstacles are measured in coins.</summary>
    public const float CoinStep = 0.09f;

    /// <summary>
    /// Makes a new catalog, burst and crowd on each call. The factories only capture the kit here;
    /// they run later, when TrackItemKind.Build is called for a placed object. Names must differ,
    /// or TrackItemCatalog.Add throws.
    /// </summary>
    public static TrackItemCatalog Catalog(TrackObjectKit kit)
    {
        // Template sizes: measured with GC.GetTotalMemory over a few hundred of each in its largest form (a bundle
        // shows at most 8 coins), rounded up.
        var catalog = new TrackItemCatalog();
        // Made once and captured by the coin and gate factories, so each of them hands the kit the
        // same object.
        var burst = kit.CoinBurst("Pick-up burst");

        // Declares no parameters, so TrackItemKind.CheckParameter refuses any that a level gives
        // it.
        catalog.Add(new TrackItemKind("Coin", 0.35f, 0.3f, _ => kit.CoinPickup(1, burst), templateBytes: 2_000));
        // Without "amount" the bundle has 5 coins; an amount of 1 is refused, as a single coin is
        // its own kind.
        catalog.Add(new TrackItemKind("Coins", 0.45f, 0.35f, item => kit.CoinPickup(Int(item, "amount", 5), burst), templateBytes: 8_000)
            .With("amount", $"coins in the bundle, 2 to {LevelLimits.BundleCoins}", v => IntBetween(v, 2, LevelLimits.BundleCoins)));

        // The operation has no default: Op throws when it is absent, and CheckOp refuses text that
        // ParseOp cannot read before the factory runs.
        catalog.Add(new TrackItemKind("Gate", TrackObjectKit.NarrowPanelWidth * 0.5f, 0.25f,
                item => kit.Gate(GatesManager.Slots.SingleNarrow, Panel(kit, Op(item, "op"), burst)), templateBytes: 6_800)
            .With("op", "the gate's operation: \"+5\", \"-10\", \"x2\" or \"x0.5\"", CheckOp, required: true));
        catalog.Add(new TrackItemKind("WideGate", TrackObjectKit.WidePanelWidth * 0.5f, 0.25f,
                item => kit.Gate(GatesManager.Slots.SingleWide, Panel(kit, Op(item, "op"), burst)), templateBytes: 6_800)
            .With("op", "the gate's operation: \"+5\", \"-10\", \"x2\" or \"x0.5\"", CheckOp, required: true));
        // The half width reaches the outer edge of either panel: half the distance between the two
        // slots plus half a panel. With slots 2 m apart and panels 1.8 m wide it would be 1 + 0.9
        // = 1.9 m.
        catalog.Add(new TrackItemKind("TwoGates", TrackObjectKit.TwoSlotSpacing * 0.5f + TrackObjectKit.PairPanelWidth * 0.5f, 0.25f,
                item => kit.Gate(GatesManager.Slots.Two, Panel(kit, Op(item, "left"), burst), Panel(kit, Op(item, "right"), burst)), templateBytes: 12_300)
            .With("left", "the left panel's operation", CheckOp, required: true)
            .With("right", "the right panel's operation", CheckOp, required: true));

        catalog.Add(Obstacle(kit, "Block", 1.4f));
        // The width given is the whole width and the footprint is half of it to each side: at
        // offset 1 this 2 m wall covers 0 to 2 m right of the centre line, at offset -1 the same
        // on the left.
        catalog.Add(Obstacle(kit, "HalfWall", 2f));
        catalog.Add(Obstacle(kit, "Wall", 4f));
        // The lift (0.09 - 0.07 = 0.02 m) and the bar's height (0.07 m) add up to exactly one
        // CoinStep, so a change of height must be made in both places.
        catalog.Add(new TrackItemKind("Bar", 2f, 0.15f, _ => kit.Obstacle(new Vector3(4f, 0.07f, 0.22f), lift: CoinStep - 0.07f, name: "Bar"), templateBytes: 1_600));
        catalog.Add(new TrackItemKind("Pillar", 0.3f, 0.3f, _ => kit.SideObstacle(new Vector3(0.6f, 3f, 0.6f), "Pillar"), templateBytes: 1_600));
        AddMoving(catalog, kit, burst);
        var crowd = new World.SpectatorCrowd();
        // Both arguments come from the distance alone, so a level gives the same ones on each
        // load: at 10 m they are 70 and about 3.7. Spectators at the same distance get equal
        // arguments. This kind may leave the road, and one crowd object serves all of them.
        catalog.Add(new TrackItemKind("Spectator", 0.4f, 0.3f, item => crowd.Create((int)(item.Distance * 7f), item.Distance * 0.37f), mayLeaveRoad: true, templateBytes: 22_000));
        return catalog;
    }

    /// <summary>Runner's forward speed the level check assumes, metres per second (the game's own).</summary>
    public const float RunSpeed = 7.5f;

    /// <summary>
    /// Moving gives each of these kinds two functions of the placed item: how far it ever reaches
    /// to either side, which replaces the fixed half width, and its motion for the level check.
    /// </summary>
    private static void AddMoving(TrackItemCatalog catalog, TrackObjectKit kit, GameObject burst)
    {
        // The reach is the amplitude plus half the block, the far edge at the end of a slide. The
        // factory's defaults (1 m, 3 s, phase 0) equal the fallbacks in Slide and Cycle, so a
        // block without parameters is judged by the motion it is built with; change them together.
        catalog.Add(new TrackItemKind("SlidingBlock", TrackObjectKit.SlidingBlockWidth * 0.5f, 0.25f,
                item => kit.SlidingBlock(Int(item, "coins", 4), Float(item, "amplitude", 1f), Float(item, "period", 3f), Float(item, "phase", 0f)))
            .With("coins", "height in coins: how many the column loses, 1 to 40", v => IntBetween(v, 1, 40))
            .With("amplitude", "metres the block slides either side of its place, 0.2 to 1.6", v => NumberBetween(v, 0.2f, 1.6f))
            .With("period", "seconds of one slide there and back, 0.8 to 12", v => NumberBetween(v, 0.8f, 12f))
            .With("phase", "where in its cycle the block is at the run's start, 0 to 1", v => NumberBetween(v, 0f, 1f))
            .Moving(item => MathF.Abs(Float(item, "amplitude", 1f)) + TrackObjectKit.SlidingBlockWidth * 0.5f,
                item => Cycle(item, 3f, true, t => Slide(item, t, TrackObjectKit.SlidingBlockWidth))));

        // The fixed half width is that of the blade hanging straight; PendulumReach widens it for
        // the item's swing. The defaults of 4 coins, 40 degrees, 2.4 s and phase 0 are repeated in
        // Swing and must stay equal to it.
        catalog.Add(new TrackItemKind("Pendulum", TrackObjectKit.PendulumBladeWidth * 0.5f, 0.2f,
                item => kit.Pendulum(Int(item, "coins", 4), Float(item, "amplitude", 40f), Float(item, "period", 2.4f), Float(item, "phase", 0f)))
            .With("coins", "the blade's height in coins when it hangs straight, 1 to 20", v => IntBetween(v, 1, 20))
            .With("amplitude", "degrees the blade swings either side of hanging straight, 5 to 60", v => NumberBetween(v, 5f, 60f))
            .With("period", "seconds of one swing there and back, 0.8 to 12", v => NumberBetween(v, 0.8f, 12f))
            .With("phase", "where in its swing the blade is at the run's start, 0 to 1", v => NumberBetween(v, 0f, 1f))
            .Moving(item => PendulumReach(item, Float(item, "amplitude", 40f)),
                item => Cycle(item, 2.4f, true, t => Swing(item, t))));

        // The half length of 2 m equals the longest arm allowed, so the footprint along the track
        // holds any permitted bar as it turns; raising the arm's limit means raising it too.
        // Across the track the reach is the item's own arm.
        catalog.Add(new TrackItemKind("Spinner", 1.4f, 2f,
                item => kit.Spinner(Int(item, "coins", 3), Float(item, "arm", 1.4f), Float(item, "period", 3f), Float(item, "phase", 0f), Bool(item, "reverse")))
            .With("coins", "the bar's height in coins, 1 to 30", v => IntBetween(v, 1, 30))
            .With("arm", "metres the bar reaches either side of its post, 0.5 to 2", v => NumberBetween(v, 0.5f, 2f))
            .With("period", "seconds of one turn, 0.8 to 12", v => NumberBetween(v, 0.8f, 12f))
            .With("phase", "where in its turn the bar is at the run's start, 0 to 1 (0: across the road)", v => NumberBetween(v, 0f, 1f))
            .With("reverse", "true to turn the other way", IsBool)
            .Moving(item => Float(item, "arm", 1.4f), item => Cycle(item, 3f, true, t => Spin(item, t))));

        // Passes false to Cycle, so the level check sees a gate and not an obstacle that the
        // column must be able to get past.
        catalog.Add(new TrackItemKind("SlidingGate", TrackObjectKit.NarrowPanelWidth * 0.5f, 0.25f,
                item => kit.SlidingGate(Panel(kit, Op(item, "op"), burst), Float(item, "amplitude", 0.8f), Float(item, "period", 3f), Float(item, "phase", 0f)))
            .With("op", "the gate's operation: \"+5\", \"-10\", \"x2\" or \"x0.5\"", CheckOp)
            .With("amplitude", "metres the panel slides either side of its place, 0.2 to 1.2", v => NumberBetween(v, 0.2f, 1.2f))
            .With("period", "seconds of one slide there and back, 0.8 to 12", v => NumberBetween(v, 0.8f, 12f))
            .With("phase", "where in its cycle the panel is at the run's start, 0 to 1", v => NumberBetween(v, 0f, 1f))
            .Moving(item => MathF.Abs(Float(item, "amplitude", 0.8f)) + TrackObjectKit.NarrowPanelWidth * 0.5f,
                item => Cycle(item, 3f, false, t => Slide(item, t, TrackObjectKit.NarrowPanelWidth))));

        // The gate stays in place, but its width depends on "wide", and Moving is the way to give
        // a kind a half width per item. The motion that Moving also asks for is therefore a still
        // one: period 0, a band of no width, not an obstacle.
        catalog.Add(new TrackItemKind("ChangingGate", TrackObjectKit.NarrowPanelWidth * 0.5f, 0.25f,
                item => kit.ChangingGate(Ops(item), Float(item, "period", 1.5f), Float(item, "phase", 0f), Bool(item, "wide"), burst))
            .With("ops", "the values shown in turn: a list of 2 to 6 operations such as [\"x2\", \"-10\", \"+5\"]", CheckOps)
            .With("period", "seconds each value shows, 0.3 to 10", v => NumberBetween(v, 0.3f, 10f))
            .With("phase", "where in its cycle of values the gate is at the run's start, 0 to 1", v => NumberBetween(v, 0f, 1f))
            .With("wide", "true for the panel across the road", IsBool)
            .Moving(item => (Bool(item, "wide") ? TrackObjectKit.WidePanelWidth : TrackObjectKit.NarrowPanelWidth) * 0.5f, _ => new TrackItemMotion(0f, _ => (0f, 0f), false)));

        // The numbers are the default length in metres, the default factor, and the lowest and
        // highest factor a level may set. The two ranges lie on either side of 1, so a fast strip
        // cannot slow the runner and a sticky one cannot speed him up.
        catalog.Add(Strip(kit, "FastStrip", 6f, 1.6f, 1.1f, 2.5f));
        catalog.Add(Strip(kit, "StickyStrip", 5f, 0.55f, 0.3f, 0.9f));
    }

    /// <summary>
    /// The item's distance is the middle of the strip: a FastStrip at 40 m with its default 6 m
    /// runs from 37 to 43 m. The length and factor arguments serve only where the item gives none.
    /// The footprint stops 5 cm short of each road edge.
    /// </summary>
    private static TrackItemKind Strip(TrackObjectKit kit, string name, float length, float factor, float min, float max)
        => new TrackItemKind(name, TrackObjectKit.RoadWidth * 0.5f - 0.05f, length * 0.5f,
                item => kit.SpeedStrip(Float(item, "length", length), Float(item, "factor", factor), item.Distance))
            .With("length", "metres of the strip along the track, 2 to 20", v => NumberBetween(v, 2f, 20f))
            .With("factor", $"the factor on the runner's speed, {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}", v => NumberBetween(v, min, max))
            .Strip(item => (item.Distance - Float(item, "length", length) * 0.5f, item.Distance + Float(item, "length", length) * 0.5f, Float(item, "factor", factor)));

    /// <summary>
    /// The period argument is the fallback for an item without "period", so it has to equal the
    /// default in that kind's factory.
    /// </summary>
    private static TrackItemMotion Cycle(ItemData item, float period, bool obstacle, Func<float, (float, float)> across)
        => new(Float(item, "period", period), across, obstacle);

    /// <summary>
    /// Edges of the sliding object, in metres from its own offset: moved 0.5 m right and 1.2 m
    /// wide, it covers -0.1 to 1.1.
    /// </summary>
    private static (float, float) Slide(ItemData item, float seconds, float width)
    {
        // Uses TrackMover's own slide formula instead of a copy; only the sideways part of the
        // offset matters for the band.
        var (offset, _) = TrackMover.Offset(MotionKind.Slide, Float(item, "amplitude", 1f), Float(item, "period", 3f), Float(item, "phase", 0f), seconds);
        return (offset.X - width * 0.5f, offset.X + width * 0.5f);
    }

    /// <summary>
    /// Band covered by the pendulum's blade, worked out as a sine swing. With the defaults, at 0.6
    /// s a quarter of the 2.4 s cycle has passed, the sine is 1 and the angle is the full 40
    /// degrees.
    /// </summary>
    private static (float, float) Swing(ItemData item, float seconds)
    {
        float amplitude = Float(item, "amplitude", 40f);
        float angle = amplitude * MathF.Sin(2f * MathF.PI * (seconds / Float(item, "period", 2.4f) + Float(item, "phase", 0f)));
        // The sideways shift is taken at the middle of the blade, half its height nearer the
        // pivot: 4 coins make 0.36 m, so the radius is the pivot height less 0.18 m.
        float centre = MathF.Sin(angle * MathUtil.Deg2Rad) * (TrackObjectKit.PendulumPivot - Int(item, "coins", 4) * CoinStep * 0.5f);
        float half = TrackObjectKit.PendulumBladeWidth * 0.5f;
        return (centre - half, centre + half);
    }

    /// <summary>
    /// Measures from the full pivot height, a longer radius than Swing uses, so the reach is not
    /// less than any band Swing returns. The cap at 90 degrees keeps the sine from falling again
    /// for larger angles.
    /// </summary>
    private static float PendulumReach(ItemData item, float amplitude)
        => MathF.Sin(MathF.Min(90f, MathF.Abs(amplitude)) * MathUtil.Deg2Rad) * TrackObjectKit.PendulumPivot + TrackObjectKit.PendulumBladeWidth * 0.5f;

    /// <summary>
    /// The bar reaches equally far on both sides of its post, so one tip gives the whole band, as
    /// plus and minus its sideways distance.
    /// </summary>
    private static (float, float) Spin(ItemData item, float seconds)
    {
        float arm = Float(item, "arm", 1.4f);
        // Spin takes a direction where Slide takes an amplitude: -1 turns the other way.
        var (_, turn) = TrackMover.Offset(MotionKind.Spin, Bool(item, "reverse") ? -1f : 1f, Float(item, "period", 3f), Float(item, "phase", 0f), seconds);
        var tip = Vector3.Transform(new Vector3(arm, 0f, 0f), turn);
        // With the bar lying along the track the tip's X is near 0; the floor of 0.16 m keeps the
        // band from shrinking to nothing.
        float across = MathF.Max(MathF.Abs(tip.X), 0.16f);
        return (-across, across);
    }

    /// <summary>
    /// Only the height varies per item: 3 coins give 3 × 0.09 = 0.27 m. The 0.25 m half length is
    /// half of the 0.5 m depth, so the two change together.
    /// </summary>
    private static TrackItemKind Obstacle(TrackObjectKit kit, string name, float width)
        => new TrackItemKind(name, width * 0.5f, 0.25f,
                item => kit.Obstacle(new Vector3(width, Int(item, "coins", 3) * CoinStep, 0.5f), name: name), templateBytes: 1_600)
            .With("coins", $"height in coins: how many the column loses, 1 to {LevelLimits.ObstacleCoins}", v => IntBetween(v, 1, LevelLimits.ObstacleCoins));

    private static GameObject Panel(TrackObjectKit kit, (MathOperation Type, int Add, float Factor) op, GameObject burst)
        => kit.GatePanel(op.Type, op.Add, op.Factor, burst);

    /// <summary>
    /// Falls back when the parameter is absent or not a number; the range is the business of
    /// NumberBetween.
    /// </summary>
    private static float Float(ItemData item, string name, float fallback)
        => item.Parameters.TryGetValue(name, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetSingle() : fallback;

    /// <summary>
    /// True only for a JSON true; an absent parameter counts as false.
    /// </summary>
    private static bool Bool(ItemData item, string name)
        => item.Parameters.TryGetValue(name, out var value) && value.ValueKind == JsonValueKind.True;

    private static List<(MathOperation Type, int Add, float Factor)> Ops(ItemData item)
    {
        // An absent parameter gets past TrackItemKind.Build, which checks only those given, so
        // absence is caught here.
        if (!item.Parameters.TryGetValue("ops", out var value))
            throw new LevelFileException("level", $"{item.Place}.params", $"{item.Template} needs the parameter \"ops\"");
        // The parsing below takes each element as a readable operation, which holds only once
        // CheckOps has passed the list.
        if (CheckOps(value) is { } reason) throw new LevelFileException("level", $"{item.Place}.params.ops", reason);
        var ops = new List<(MathOperation, int, float)>();
        foreach (var op in value.EnumerateArray()) ops.Add(ParseOp(op.GetString()!)!.Value);
        return ops;
    }

    /// <summary>
    /// Returns the reason for the first bad element only, and that reason quotes the element, not
    /// the whole list.
    /// </summary>
    private static string? CheckOps(JsonElement value)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is < 2 or > 6)
            return $"expected a list of 2 to 6 operations such as [\"x2\", \"-10\", \"+5\"], found {value.GetRawText()}";
        foreach (var op in value.EnumerateArray())
            if (CheckOp(op) is { } reason) return reason;
        return null;
    }

    /// <summary>
    /// The kind test comes first because TryGetDouble throws on a value that is not a number.
    /// Bounds are written in the invariant culture, so the message has a decimal point on every
    /// machine.
    /// </summary>
    private static string? NumberBetween(JsonElement value, float min, float max)
        => value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double n) && n >= min && n <= max
            ? null
            : $"expected a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, found {value.GetRawText()}";

    private static string? IsBool(JsonElement value)
        => value.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : $"expected true or false, found {value.GetRawText()}";

    /// <summary>
    /// Needs a value that IntBetween has accepted, as in TrackItemKind.Build: only an absent
    /// parameter gives the fallback, and GetInt32 throws on text or a fraction.
    /// </summary>
    private static int Int(ItemData item, string name, int fallback)
        => item.Parameters.TryGetValue(name, out var value) ? value.GetInt32() : fallback;

    private static (MathOperation, int, float) Op(ItemData item, string name)
    {
        if (!item.Parameters.TryGetValue(name, out var value))
            throw new LevelFileException("level", $"{item.Place}.params", $"{item.Template} needs the parameter \"{name}\"");
        // CheckOp cannot return null here, because it refuses exactly the strings for which
        // ParseOp returns null.
        return ParseOp(value.GetString()!) ?? throw new LevelFileException("level", $"{item.Place}.params.{name}", CheckOp(value)!);
    }

    /// <summary>
    /// Reads "+5", "-10" (add, at most <see cref="LevelLimits.OperationAdd"/> either way) or "x2", "x0.5"
    /// (multiply, by <see cref="LevelLimits.OperationFactorMin"/> to <see cref="LevelLimits.OperationFactorMax"/>);
    /// null for anything else.
    /// </summary>
    public static (MathOperation Type, int Add, float Factor)? ParseOp(string text)
    {
        text = text.Trim();
        // Rules out empty text before text[0] is read, and a lone sign or "x".
        if (text.Length < 2) return null;
        // The sign is required and stays in the number: "-10" gives (Add, -10, 1), while "5", "+0"
        // and "+2.5" are refused. A number too large for an int fails to parse and ends as null.
        if (text[0] is '+' or '-' && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int add)
            && add != 0 && add >= -LevelLimits.OperationAdd && add <= LevelLimits.OperationAdd)
            return (MathOperation.Add, add, 1f);
        // The number after the letter is read on its own: "x0.5" gives (Multiply, 0, 0.5) if the
        // limits allow it. "xNaN" fails both comparisons and is refused.
        if (text[0] is 'x' or 'X' && float.TryParse(text.AsSpan(1), NumberStyles.Float, CultureInfo.InvariantCulture, out float factor)
            && factor >= LevelLimits.OperationFactorMin && factor <= LevelLimits.OperationFactorMax)
            return (MathOperation.Multiply, 0, factor);
        return null;
    }

    /// <summary>
    /// Asks ParseOp itself, so the check and the factory accept the same strings.
    /// </summary>
    private static string? CheckOp(JsonElement value)
        => value.ValueKind == JsonValueKind.String && ParseOp(value.GetString()!) is not null
            ? null
            : $"expected an operation such as \"+5\", \"-10\", \"x2\" or \"x0.5\" (adding at most {LevelLimits.OperationAdd} coins, multiplying by {LevelLimits.OperationFactorMin} to {LevelLimits.OperationFactorMax}), found {value.GetRawText()}";

    /// <summary>
    /// Both ends are allowed. TryGetInt32 is false for a fraction such as 2.5 and for numbers
    /// beyond an int, so both get the same message as a value out of range.
    /// </summary>
    private static string? IntBetween(JsonElement value, int min, int max)
        => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n >= min && n <= max
            ? null
            : $"expected a whole number from {min} to {max}, found {value.GetRawText()}";
}
