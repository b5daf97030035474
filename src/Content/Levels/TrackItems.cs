using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CoinTower.Content.Items;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Stack;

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
/// </list>
/// </summary>
public static class TrackItems
{
    /// <summary>Height of one coin in the column, in metres: obstacles are measured in coins.</summary>
    public const float CoinStep = 0.09f;

    public static TrackItemCatalog Catalog(TrackObjectKit kit)
    {
        // Template sizes: measured with GC.GetTotalMemory over a few hundred of each in its largest form (a bundle
        // shows at most 8 coins), rounded up.
        var catalog = new TrackItemCatalog();
        var burst = kit.CoinBurst("Pick-up burst");

        catalog.Add(new TrackItemKind("Coin", 0.35f, 0.3f, _ => kit.CoinPickup(1, burst), templateBytes: 2_000));
        catalog.Add(new TrackItemKind("Coins", 0.45f, 0.35f, item => kit.CoinPickup(Int(item, "amount", 5), burst), templateBytes: 8_000)
            .With("amount", $"coins in the bundle, 2 to {LevelLimits.BundleCoins}", v => IntBetween(v, 2, LevelLimits.BundleCoins)));

        catalog.Add(new TrackItemKind("Gate", TrackObjectKit.NarrowPanelWidth * 0.5f, 0.25f,
                item => kit.Gate(GatesManager.Slots.SingleNarrow, Panel(kit, Op(item, "op"), burst)), templateBytes: 6_800)
            .With("op", "the gate's operation: \"+5\", \"-10\", \"x2\" or \"x0.5\"", CheckOp, required: true));
        catalog.Add(new TrackItemKind("WideGate", TrackObjectKit.WidePanelWidth * 0.5f, 0.25f,
                item => kit.Gate(GatesManager.Slots.SingleWide, Panel(kit, Op(item, "op"), burst)), templateBytes: 6_800)
            .With("op", "the gate's operation: \"+5\", \"-10\", \"x2\" or \"x0.5\"", CheckOp, required: true));
        catalog.Add(new TrackItemKind("TwoGates", TrackObjectKit.TwoSlotSpacing * 0.5f + TrackObjectKit.NarrowPanelWidth * 0.5f, 0.25f,
                item => kit.Gate(GatesManager.Slots.Two, Panel(kit, Op(item, "left"), burst), Panel(kit, Op(item, "right"), burst)), templateBytes: 12_300)
            .With("left", "the left panel's operation", CheckOp, required: true)
            .With("right", "the right panel's operation", CheckOp, required: true));

        catalog.Add(Obstacle(kit, "Block", 1.4f));
        catalog.Add(Obstacle(kit, "HalfWall", 2f));
        catalog.Add(Obstacle(kit, "Wall", 4f));
        catalog.Add(new TrackItemKind("Bar", 2f, 0.15f, _ => kit.Obstacle(new Vector3(4f, 0.07f, 0.22f), lift: CoinStep - 0.07f, name: "Bar"), templateBytes: 1_600));
        catalog.Add(new TrackItemKind("Pillar", 0.3f, 0.3f, _ => kit.SideObstacle(new Vector3(0.6f, 3f, 0.6f), "Pillar"), templateBytes: 1_600));
        var crowd = new World.SpectatorCrowd();
        catalog.Add(new TrackItemKind("Spectator", 0.4f, 0.3f, item => crowd.Create((int)(item.Distance * 7f), item.Distance * 0.37f), mayLeaveRoad: true, templateBytes: 22_000));
        return catalog;
    }

    private static TrackItemKind Obstacle(TrackObjectKit kit, string name, float width)
        => new TrackItemKind(name, width * 0.5f, 0.25f,
                item => kit.Obstacle(new Vector3(width, Int(item, "coins", 3) * CoinStep, 0.5f), name: name), templateBytes: 1_600)
            .With("coins", $"height in coins: how many the column loses, 1 to {LevelLimits.ObstacleCoins}", v => IntBetween(v, 1, LevelLimits.ObstacleCoins));

    private static GameObject Panel(TrackObjectKit kit, (MathOperation Type, int Add, float Factor) op, GameObject burst)
        => kit.GatePanel(op.Type, op.Add, op.Factor, burst);

    private static int Int(ItemData item, string name, int fallback)
        => item.Parameters.TryGetValue(name, out var value) ? value.GetInt32() : fallback;

    private static (MathOperation, int, float) Op(ItemData item, string name)
    {
        if (!item.Parameters.TryGetValue(name, out var value))
            throw new LevelFileException("level", $"{item.Place}.params", $"{item.Template} needs the parameter \"{name}\"");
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
        if (text.Length < 2) return null;
        if (text[0] is '+' or '-' && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int add)
            && add != 0 && add >= -LevelLimits.OperationAdd && add <= LevelLimits.OperationAdd)
            return (MathOperation.Add, add, 1f);
        if (text[0] is 'x' or 'X' && float.TryParse(text.AsSpan(1), NumberStyles.Float, CultureInfo.InvariantCulture, out float factor)
            && factor >= LevelLimits.OperationFactorMin && factor <= LevelLimits.OperationFactorMax)
            return (MathOperation.Multiply, 0, factor);
        return null;
    }

    private static string? CheckOp(JsonElement value)
        => value.ValueKind == JsonValueKind.String && ParseOp(value.GetString()!) is not null
            ? null
            : $"expected an operation such as \"+5\", \"-10\", \"x2\" or \"x0.5\" (adding at most {LevelLimits.OperationAdd} coins, multiplying by {LevelLimits.OperationFactorMin} to {LevelLimits.OperationFactorMax}), found {value.GetRawText()}";

    private static string? IntBetween(JsonElement value, int min, int max)
        => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && n >= min && n <= max
            ? null
            : $"expected a whole number from {min} to {max}, found {value.GetRawText()}";
}
