using System.Text.Json;
using CoinTower.Content.Levels;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;

namespace CoinTower.Content.Tests.Levels;

public class LevelCheckerTests
{
    /// <summary>A made-up kind with a footprint and one checked parameter.</summary>
    private sealed class Block : ITrackItemKind
    {
        public Block(string name, float halfWidth, float halfLength)
        {
            Name = name;
            HalfWidth = halfWidth;
            HalfLength = halfLength;
        }

        public string Name { get; }
        public float HalfWidth { get; }
        public float HalfLength { get; }
        public IReadOnlyDictionary<string, string> Parameters { get; } = new Dictionary<string, string> { ["value"] = "coins added" };

        public string? CheckParameter(string name, JsonElement value)
            => value.ValueKind == JsonValueKind.Number && value.GetInt32() > 0 ? null : $"expected a positive number, found {value.GetRawText()}";

        public GameObject Build(ItemData item) => GameObject.CreateTemplate(Name);
    }

    private static readonly TrackItemCatalog Catalog = new TrackItemCatalog().Add(new Block("Coin", 0.3f, 0.3f)).Add(new Block("Gate", 1f, 0.2f));

    private static LevelData Level(string items, string extra = ", \"finish\": { \"distance\": 90 }, \"stairs\": { \"multipliers\": [1, 2] }")
        => LevelFileReader.Read(
            "{ \"name\": \"t\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,100] } ], \"width\": 4 }, \"items\": [" + items + "]" + extra + " }",
            "t.json");

    [Theory]
    [InlineData("{ \"template\": \"Coin\", \"distance\": 10 }", "", "finish", "has no finish")]
    [InlineData("{ \"template\": \"Crate\", \"distance\": 10 }", null, "items[0].template", "no track object is called \"Crate\"; known: Coin, Gate")]
    [InlineData("{ \"template\": \"Coin\", \"distance\": 10, \"params\": { \"colour\": 1 } }", null, "items[0].params.colour", "Coin has no parameter \"colour\"")]
    [InlineData("{ \"template\": \"Coin\", \"distance\": 10, \"params\": { \"value\": -3 } }", null, "items[0].params.value", "expected a positive number")]
    [InlineData("{ \"template\": \"Gate\", \"distance\": 10, \"offset\": 1.5 }", null, "items[0].offset", "past the road's edge at 2 m")]
    [InlineData("{ \"template\": \"Coin\", \"distance\": 95 }", null, "items[0].distance", "past the finish")]
    [InlineData("{ \"template\": \"Coin\", \"distance\": 10 }, { \"template\": \"Gate\", \"distance\": 10.3, \"offset\": 0.5 }", null, "items[1]", "overlaps Coin at 10 m")]
    [InlineData("{ \"template\": \"Coin\", \"distance\": 10 }", ", \"finish\": { \"distance\": 90 }, \"stairs\": { \"multipliers\": [1, 2, 3, 4, 5, 6] } ", "stairs", "past the track's end")]
    public void EachProblem_IsNamedWithItsPlaceAndReason(string items, string? extra, string place, string reason)
    {
        var problems = new LevelChecker(Catalog).Check(extra is null ? Level(items) : Level(items, extra));

        Assert.Contains(problems, p => p.Place == place && p.Reason.Contains(reason));
    }

    [Theory]
    [InlineData("[0,0,0] }, { \"position\": [0,0,40] }, { \"position\": [0,-3,80] }, { \"position\": [0,-3,120]", "track.waypoints[2].position")]
    [InlineData("[0,-1,0] }, { \"position\": [0,-1,120]", "track.waypoints[0].position")]
    [InlineData("[0,0,0] }, { \"position\": [0,4,60] }, { \"position\": [0,4,120]", null)]
    public void ATrackUnderTheMeadow_IsNamedAtTheWaypointNearestItsLowestPoint(string waypoints, string? place)
    {
        var level = LevelFileReader.Read(
            "{ \"name\": \"t\", \"track\": { \"waypoints\": [ { \"position\": " + waypoints + " } ], \"width\": 4 }, \"items\": [], \"finish\": { \"distance\": 90 }, \"stairs\": { \"multipliers\": [1, 2] } }",
            "t.json");

        var problems = new LevelChecker(Catalog).Check(level).Where(p => p.Reason.Contains("under the meadow")).ToList();

        if (place is null) Assert.Empty(problems);
        else Assert.Equal(place, Assert.Single(problems).Place);
    }

    // Level one's road with its last two waypoints moved aside: played by the autopilot with one coin a step, 4 m
    // aside still finishes; 6 m aside the runner passes beside the top of the stairs and the level never ends.
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(4, 0, false)]
    [InlineData(6, 0, true)]
    [InlineData(-20, 0, true)]
    [InlineData(0, 8, false)]
    public void TheTrack_MustRunStraightUnderTheStairs_SeenFromAbove(int aside, int up, bool refused)
    {
        string end = $"[{aside},{up},140] }}, {{ \"position\": [{aside},{up},150]";
        var level = LevelFileReader.Read(
            "{ \"name\": \"t\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,35] }, { \"position\": [0,0,70] }, { \"position\": [0,0,105] }, { \"position\": " + end + " } ], \"width\": 4 }, \"items\": [], \"finish\": { \"distance\": 100 }, \"stairs\": { \"multipliers\": [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15] } }",
            "t.json");

        var problems = new LevelChecker(Catalog).Check(level).Where(p => p.Reason.Contains("under the stairs")).ToList();

        if (!refused) Assert.Empty(problems);
        else Assert.Equal("stairs", Assert.Single(problems).Place);
    }

    [Fact]
    public void AGoodLevel_HasNoProblems_AndItsObjectsSitOnTheTrack()
    {
        var level = Level("{ \"template\": \"Coin\", \"distance\": 10, \"offset\": -1 }, { \"template\": \"Coin\", \"distance\": 10, \"offset\": 1 }, { \"template\": \"Gate\", \"distance\": 40 }");
        Assert.Empty(new LevelChecker(Catalog).Check(level));

        using var host = new HeadlessHost();
        var template = new LevelTemplateBuilder(Catalog).Build(level);
        var instance = host.Scene.Instantiate(template);
        var items = instance.Transform.Find("Items")!;
        Assert.Equal(3, items.ChildCount);
        var left = items.GetChild(0).Position;
        Assert.True(MathF.Abs(left.X + 1f) < 1e-3f && MathF.Abs(left.Z - 10f) < 1e-2f, $"coin at {left}");
        Assert.NotNull(instance.GetComponent<Level>()!.path);
    }

    [Fact]
    public void AFileThatDoesNotParse_IsOneProblem()
    {
        var path = Path.Combine(Path.GetTempPath(), $"coin-tower-broken-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, "{ \"name\": ");
        try
        {
            var problems = new LevelChecker(Catalog).CheckFile(path);
            Assert.Single(problems);
            Assert.Contains("not valid JSON", problems[0].Reason);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
