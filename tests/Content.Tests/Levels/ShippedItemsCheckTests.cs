using CoinTower.Content.Items;
using CoinTower.Content.Levels;
using CoinTower.Engine.Hosting;
using CoinTower.Game.Stack;

namespace CoinTower.Content.Tests.Levels;

/// <summary>
/// The level check with the game's own track items, on a straight 100 m road 4 m wide with the finish at 90 m
/// and two stairs (which end 96 m along): each faulty level names its place and reason; each good one passes.
/// </summary>
public class ShippedItemsCheckTests
{
    private const string GoodEnd = ", \"finish\": { \"distance\": 90 }, \"stairs\": { \"multipliers\": [1, 2] }";

    private static readonly Lazy<TrackItemCatalog> Items = new(() =>
    {
        using var host = new HeadlessHost();
        return TrackItems.Catalog(new TrackObjectKit());
    });

    private static List<LevelProblem> Check(string items, string end = GoodEnd, string width = "4") =>
        new LevelChecker(Items.Value).Check(LevelFileReader.Read(
            "{ \"name\": \"t\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,100] } ], \"width\": " + width +
            " }, \"items\": [" + items + "]" + end + " }", "t.json"));

    [Theory]
    // Off the road: a wall is 4 m wide; a gate on either side of the centre line by as much.
    [InlineData("{ \"template\": \"Gate\", \"distance\": 10, \"offset\": -1.6 }", GoodEnd, "items[0].offset", "past the road's edge at 2 m")]
    [InlineData("{ \"template\": \"Gate\", \"distance\": 10, \"offset\": 1.6 }", GoodEnd, "items[0].offset", "past the road's edge at 2 m")]
    [InlineData("{ \"template\": \"Wall\", \"distance\": 10, \"offset\": -0.1 }", GoodEnd, "items[0].offset", "reaches 2.1 m from the centre")]
    // Across or past the finish, and past the track's end.
    [InlineData("{ \"template\": \"Wall\", \"distance\": 89.9 }", GoodEnd, "items[0].distance", "stands past the finish at 90 m")]
    [InlineData("{ \"template\": \"Coin\", \"distance\": 120 }", ", \"stairs\": { \"multipliers\": [1] }", "items[0].distance", "past the track's end at 100 m")]
    [InlineData("", ", \"finish\": { \"distance\": 99.5 }, \"stairs\": { \"multipliers\": [1] }", "finish.distance", "the finish at 99.5 m is past the track's end at 100 m")]
    // The stairs: missing, without steps, too long for the road after the finish.
    [InlineData("", ", \"finish\": { \"distance\": 90 }", "stairs", "the level has no stairs after the finish")]
    [InlineData("", ", \"finish\": { \"distance\": 90 }, \"stairs\": { \"multipliers\": [] }", "stairs.multipliers", "found none")]
    [InlineData("", ", \"finish\": { \"distance\": 90 }, \"stairs\": { \"multipliers\": [1, 2], \"stepDepth\": 2.5 }", "stairs", "the stairs run to 100.8 m")]
    // Gate operations the game cannot show or apply.
    [InlineData("{ \"template\": \"Gate\", \"distance\": 10, \"params\": { \"op\": \"x0\" } }", GoodEnd, "items[0].params.op", "found \"x0\"")]
    [InlineData("{ \"template\": \"WideGate\", \"distance\": 10, \"params\": { \"op\": \"*2\" } }", GoodEnd, "items[0].params.op", "found \"*2\"")]
    [InlineData("{ \"template\": \"Gate\", \"distance\": 10, \"params\": { \"op\": \"+0\" } }", GoodEnd, "items[0].params.op", "found \"+0\"")]
    [InlineData("{ \"template\": \"Gate\", \"distance\": 10, \"params\": { \"op\": \"5\" } }", GoodEnd, "items[0].params.op", "found \"5\"")]
    [InlineData("{ \"template\": \"Gate\", \"distance\": 10, \"params\": { \"op\": \"x101\" } }", GoodEnd, "items[0].params.op", "found \"x101\"")]
    [InlineData("{ \"template\": \"Gate\", \"distance\": 10, \"params\": { \"op\": \"-1001\" } }", GoodEnd, "items[0].params.op", "found \"-1001\"")]
    [InlineData("{ \"template\": \"Gate\", \"distance\": 10, \"params\": { \"op\": 2 } }", GoodEnd, "items[0].params.op", "found 2")]
    [InlineData("{ \"template\": \"TwoGates\", \"distance\": 10, \"params\": { \"left\": \"x2\", \"right\": \"x\" } }", GoodEnd, "items[0].params.right", "found \"x\"")]
    // Sizes out of range.
    [InlineData("{ \"template\": \"Block\", \"distance\": 10, \"params\": { \"coins\": 0 } }", GoodEnd, "items[0].params.coins", "from 1 to 40, found 0")]
    [InlineData("{ \"template\": \"Wall\", \"distance\": 10, \"params\": { \"coins\": 41 } }", GoodEnd, "items[0].params.coins", "from 1 to 40, found 41")]
    [InlineData("{ \"template\": \"Coins\", \"distance\": 10, \"params\": { \"amount\": 1 } }", GoodEnd, "items[0].params.amount", "from 2 to 100, found 1")]
    [InlineData("{ \"template\": \"Coins\", \"distance\": 10, \"params\": { \"amount\": 2.5 } }", GoodEnd, "items[0].params.amount", "found 2.5")]
    [InlineData("{ \"template\": \"Coin\", \"distance\": 10, \"params\": { \"amount\": 3 } }", GoodEnd, "items[0].params.amount", "Coin has no parameter \"amount\"; it takes none")]
    // Overlaps, whatever order the items are written in; a bar and a wall side by side do not overlap along.
    [InlineData("{ \"template\": \"Wall\", \"distance\": 40 }, { \"template\": \"Coin\", \"distance\": 40.2, \"offset\": 1 }", GoodEnd, "items[1]", "Coin at 40.2 m overlaps Wall at 40 m (items[0])")]
    [InlineData("{ \"template\": \"Coin\", \"distance\": 40.2, \"offset\": 1 }, { \"template\": \"Wall\", \"distance\": 40 }", GoodEnd, "items[0]", "Coin at 40.2 m overlaps Wall at 40 m (items[1])")]
    [InlineData("{ \"template\": \"Coins\", \"distance\": 30 }, { \"template\": \"Pillar\", \"distance\": 50 }, { \"template\": \"Coin\", \"distance\": 20 }, { \"template\": \"Gate\", \"distance\": 50.3, \"offset\": 0.5 }", GoodEnd, "items[3]", "Gate at 50.3 m overlaps Pillar at 50 m")]
    public void A_faulty_level_is_named_with_its_place_and_reason(string items, string end, string place, string reason)
    {
        var problems = Check(items, end);
        Assert.True(problems.Any(p => p.Place == place && p.Reason.Contains(reason, StringComparison.Ordinal)),
            $"expected {place}: …{reason}…, found:\n  " + string.Join("\n  ", problems.Select(p => $"{p.Place}: {p.Reason}")));
    }

    [Theory]
    [InlineData("{ \"template\": \"Wall\", \"distance\": 10 }, { \"template\": \"Wall\", \"distance\": 10.5 }")]
    [InlineData("{ \"template\": \"Gate\", \"distance\": 10, \"offset\": -1.2, \"params\": { \"op\": \"x0.5\" } }")]
    [InlineData("{ \"template\": \"TwoGates\", \"distance\": 10, \"params\": { \"left\": \"+5\", \"right\": \"-10\" } }, { \"template\": \"WideGate\", \"distance\": 20, \"params\": { \"op\": \"X1.5\" } }")]
    [InlineData("{ \"template\": \"Coin\", \"distance\": 10, \"offset\": -1 }, { \"template\": \"Coin\", \"distance\": 10, \"offset\": 1 }")]
    [InlineData("{ \"template\": \"Spectator\", \"distance\": 30, \"offset\": -6 }, { \"template\": \"Bar\", \"distance\": 89.85 }")]
    [InlineData("{ \"template\": \"Block\", \"distance\": 60, \"params\": { \"coins\": 40 } }, { \"template\": \"Coins\", \"distance\": 60, \"offset\": 1.5, \"params\": { \"amount\": 100 } }")]
    public void A_good_level_has_no_problems(string items)
    {
        var problems = Check(items);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Select(p => $"{p.Place}: {p.Reason}")));
    }

    [Fact]
    public void Stairs_that_end_exactly_at_the_track_s_end_fit()
    {
        // 90 + 2 + (2 + 1.5) x 2.2 = 99.7; 2.3 would run to 100.05.
        Assert.Empty(Check("", ", \"finish\": { \"distance\": 90 }, \"stairs\": { \"multipliers\": [1, 2], \"stepDepth\": 2.2 }"));
        Assert.Single(Check("", ", \"finish\": { \"distance\": 90 }, \"stairs\": { \"multipliers\": [1, 2], \"stepDepth\": 2.3 }"));
    }
}
