using CoinTower.Content.Items;
using CoinTower.Content.Levels;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Stack;
using CoinTower.Game.Track;

namespace CoinTower.Content.Tests.Levels;

/// <summary>The moving and changing kinds as level files place them: their parameters, their limits and the checks of their motion.</summary>
public class MovingItemsCheckTests
{
    private static LevelData Level(string items)
        => LevelFileReader.Read(
            "{ \"name\": \"t\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,200] } ], \"width\": 4 }, \"items\": [" + items
            + "], \"finish\": { \"distance\": 180 }, \"stairs\": { \"multipliers\": [1, 2] } }",
            "t.json");

    private static List<LevelProblem> Check(string items)
    {
        using var host = new HeadlessHost();
        return new LevelChecker(TrackItems.Catalog(new TrackObjectKit())).Check(Level(items));
    }

    [Theory]
    [InlineData("{ \"template\": \"SlidingBlock\", \"distance\": 30, \"params\": { \"coins\": 4, \"amplitude\": 1, \"period\": 3 } }")]
    [InlineData("{ \"template\": \"Pendulum\", \"distance\": 30, \"params\": { \"coins\": 5, \"amplitude\": 20, \"period\": 2.4, \"phase\": 0.5 } }")]
    [InlineData("{ \"template\": \"Spinner\", \"distance\": 30, \"params\": { \"coins\": 3, \"arm\": 1, \"period\": 3, \"reverse\": true } }")]
    [InlineData("{ \"template\": \"SlidingGate\", \"distance\": 30, \"params\": { \"op\": \"x2\", \"amplitude\": 0.8 } }")]
    [InlineData("{ \"template\": \"ChangingGate\", \"distance\": 30, \"params\": { \"ops\": [\"x2\", \"-10\", \"+5\"], \"period\": 1.5, \"wide\": true } }")]
    [InlineData("{ \"template\": \"FastStrip\", \"distance\": 30, \"params\": { \"length\": 8, \"factor\": 1.8 } }, { \"template\": \"Coin\", \"distance\": 30 }")]
    [InlineData("{ \"template\": \"StickyStrip\", \"distance\": 30 }")]
    public void Each_new_kind_in_a_sensible_place_passes_the_check(string items)
        => Assert.Empty(Check(items));

    [Theory]
    [InlineData("{ \"template\": \"SlidingBlock\", \"distance\": 30, \"params\": { \"amplitude\": 2 } }", "items[0].params.amplitude", "from 0.2 to 1.6")]
    [InlineData("{ \"template\": \"Pendulum\", \"distance\": 30, \"params\": { \"period\": 0 } }", "items[0].params.period", "from 0.8 to 12")]
    [InlineData("{ \"template\": \"Spinner\", \"distance\": 30, \"params\": { \"reverse\": 1 } }", "items[0].params.reverse", "expected true or false")]
    [InlineData("{ \"template\": \"ChangingGate\", \"distance\": 30, \"params\": { \"ops\": [\"x2\"] } }", "items[0].params.ops", "a list of 2 to 6 operations")]
    [InlineData("{ \"template\": \"ChangingGate\", \"distance\": 30, \"params\": { \"ops\": [\"x2\", \"/3\"] } }", "items[0].params.ops", "expected an operation")]
    [InlineData("{ \"template\": \"FastStrip\", \"distance\": 30, \"params\": { \"factor\": 0.5 } }", "items[0].params.factor", "from 1.1 to 2.5")]
    [InlineData("{ \"template\": \"StickyStrip\", \"distance\": 30, \"params\": { \"factor\": 1.5 } }", "items[0].params.factor", "from 0.3 to 0.9")]
    // A pendulum swinging 60 degrees throws its blade 3 m out; a block sliding 1.6 m from offset 1 leaves the road.
    [InlineData("{ \"template\": \"Pendulum\", \"distance\": 30, \"params\": { \"amplitude\": 60 } }", "items[0].params", "past the road's edge")]
    [InlineData("{ \"template\": \"SlidingBlock\", \"distance\": 30, \"offset\": 1, \"params\": { \"amplitude\": 1.6 } }", "items[0].params", "past the road's edge")]
    // A bar 4 m long lying across the road at the moment the runner gets there (phase 0: across) closes every lane.
    [InlineData("{ \"template\": \"Spinner\", \"distance\": 30, \"params\": { \"arm\": 2, \"period\": 4, \"phase\": 0 } }", "items[0]", "blocks every lane")]
    [InlineData("{ \"template\": \"FastStrip\", \"distance\": 30 }, { \"template\": \"StickyStrip\", \"distance\": 33 }", "items[1].distance", "overlaps the speed strip at 30 m")]
    // The whole sweep counts for overlaps: a coin 1.5 m beside a sliding block's place is in its way.
    [InlineData("{ \"template\": \"SlidingBlock\", \"distance\": 30, \"params\": { \"amplitude\": 1 } }, { \"template\": \"Coin\", \"distance\": 30, \"offset\": 1.5 }", "items[1]", "overlaps SlidingBlock")]
    public void Each_problem_of_a_moving_thing_is_named_with_its_place_and_reason(string items, string place, string reason)
    {
        var problems = Check(items);
        Assert.True(problems.Exists(p => p.Place == place && p.Reason.Contains(reason, StringComparison.Ordinal)),
            $"expected \"{reason}\" at {place}; found: {string.Join(" | ", problems.Select(p => p.Place + ": " + p.Reason))}");
    }

    [Fact]
    public void A_spinner_that_points_down_the_road_as_the_runner_arrives_is_allowed()
    {
        // 30 m at 7.5 m/s is 4 s in: a 4 s turn from phase 0.25 points along the track then.
        Assert.DoesNotContain(Check("{ \"template\": \"Spinner\", \"distance\": 30, \"params\": { \"arm\": 2, \"period\": 4, \"phase\": 0.25 } }"),
            p => p.Reason.Contains("blocks every lane", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fast_strip_before_a_spinner_changes_when_the_runner_gets_there_and_so_whether_it_blocks()
    {
        const string spinner = "{ \"template\": \"Spinner\", \"distance\": 40, \"params\": { \"arm\": 2, \"period\": 8, \"phase\": 0 } }";
        // Without the strip the runner is there at 5.33 s, the bar two thirds round (half across); with a 2x strip over 10-30 m it is there at 4 s, the bar straight across.
        Assert.DoesNotContain(Check(spinner), p => p.Reason.Contains("blocks every lane", StringComparison.Ordinal));
        Assert.Contains(Check("{ \"template\": \"FastStrip\", \"distance\": 20, \"params\": { \"length\": 20, \"factor\": 2 } }, " + spinner),
            p => p.Reason.Contains("blocks every lane", StringComparison.Ordinal));
    }

    [Fact]
    public void The_built_kinds_carry_their_parameters_into_their_parts()
    {
        using var host = new HeadlessHost();
        var catalog = TrackItems.Catalog(new TrackObjectKit());
        var level = Level("{ \"template\": \"Pendulum\", \"distance\": 30, \"params\": { \"coins\": 5, \"amplitude\": 20, \"period\": 2.5, \"phase\": 0.25 } },"
            + " { \"template\": \"ChangingGate\", \"distance\": 60, \"params\": { \"ops\": [\"x2\", \"-10\", \"+5\"], \"period\": 1.5 } },"
            + " { \"template\": \"StickyStrip\", \"distance\": 90, \"params\": { \"length\": 4, \"factor\": 0.5 } }");
        Assert.True(catalog.TryGet("Pendulum", out var pendulumKind));
        var pendulum = host.Scene.Instantiate(pendulumKind.Build(level.Items[0]));
        var mover = pendulum.GetComponent<TrackMover>()!;
        Assert.Equal((MotionKind.Pendulum, 20f, 2.5f, 0.25f), (mover.kind, mover.amplitude, mover.period, mover.phase));
        var blade = pendulum.GetComponentsInChildren<Engine.Physics.BoxCollider>().Single(c => !c.IsTrigger);
        Assert.Equal(5 * TrackItems.CoinStep, blade.Size.Y, 4);

        Assert.True(catalog.TryGet("ChangingGate", out var gateKind));
        var cycling = host.Scene.Instantiate(gateKind.Build(level.Items[1])).GetComponentInChildren<CyclingGate>()!;
        Assert.Equal(new[] { MathOperation.Multiply, MathOperation.Add, MathOperation.Add }, cycling.types);
        Assert.Equal(new[] { 0, -10, 5 }, cycling.adds);

        Assert.True(catalog.TryGet("StickyStrip", out var stripKind));
        var pad = host.Scene.Instantiate(stripKind.Build(level.Items[2])).GetComponent<SpeedPad>()!;
        Assert.Equal((88f, 92f, 0.5f), (pad.StartDistance, pad.EndDistance, pad.factor));
    }
}
