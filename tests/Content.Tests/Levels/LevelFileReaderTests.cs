using CoinTower.Content.Levels;

namespace CoinTower.Content.Tests.Levels;

public class LevelFileReaderTests
{
    private const string Valid = """
        {
          // a short straight track
          "name": "First steps",
          "track": { "waypoints": [ { "position": [0, 0, 0] }, { "position": [0, 0, 50], "roll": 5 } ], "width": 4 },
          "items": [
            { "template": "Coin", "distance": 10, "offset": -1.5 },
            { "template": "Gate", "distance": 20, "params": { "operation": "Multiply", "value": 2 } },
          ],
          "finish": { "distance": 45 },
          "stairs": { "multipliers": [1, 2, 3] }
        }
        """;

    [Fact]
    public void AValidFile_ReadsEveryValue()
    {
        var level = LevelFileReader.Read(Valid, "first.json");

        Assert.Equal("First steps", level.Name);
        Assert.Equal(2, level.Track.Waypoints.Count);
        Assert.Equal(5f, level.Track.Waypoints[1].Roll);
        Assert.Equal(20, level.Track.Resolution);
        Assert.Equal(-1.5f, level.Items[0].Offset);
        Assert.Equal("Multiply", level.Items[1].Parameters["operation"].GetString());
        Assert.Equal("items[1]", level.Items[1].Place);
        Assert.Equal(45f, level.Finish!.Distance);
        Assert.Equal(new[] { 1, 2, 3 }, level.Stairs!.Multipliers);
        Assert.Null(level.TrackMesh);
    }

    [Theory]
    [InlineData("{ \"name\": \"x\" ", "line", "is not valid JSON")]
    [InlineData("[]", "level", "expected an object, found a list of 0")]
    [InlineData("{ \"track\": {} }", "name", "is missing")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] } ] } }", "track.waypoints", "at least 2 waypoints")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0] }, { \"position\": [0,0,1] } ] } }", "track.waypoints[0].position", "expected [x, y, z]")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"items\": [ { \"template\": \"Coin\", \"distance\": \"ten\" } ] }", "items[0].distance", "expected a number, found the text \"ten\"")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"items\": [ { \"template\": \"Coin\", \"distance\": 3, \"ofset\": 1 } ] }", "items[0].ofset", "unknown field")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"stairs\": { \"multipliers\": [1, 0] } }", "stairs.multipliers[1]", "between 1 and 1000")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ], \"width\": 0 } }", "track.width", "must be greater than 0, found 0")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ], \"width\": -4 } }", "track.width", "must be greater than 0, found -4")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"stairs\": { \"multipliers\": [1], \"stepDepth\": 0 } }", "stairs.stepDepth", "must be greater than 0")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"stairs\": { \"multipliers\": [1], \"stepHeight\": -0.1 } }", "stairs.stepHeight", "must be greater than 0")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"stairs\": { \"multipliers\": [1], \"coinsPerStep\": 0 } }", "stairs.coinsPerStep", "between 1 and 100,")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"finish\": { \"distance\": -1 } }", "finish.distance", "must not be negative")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"name\": \"y\" }", "name", "appears twice")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"items\": [ { \"template\": \"Coin\", \"distance\": 3, \"distance\": 4 } ] }", "items[0].distance", "appears twice")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"items\": [ { \"template\": \"  \", \"distance\": 3 } ] }", "items[0].template", "is empty")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"items\": [ { \"template\": \"Coin\", \"distance\": 1e7 } ] }", "items[0].distance", "out of range")]
    [InlineData("{ \"name\": \" \", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] } }", "name", "is empty")]
    [InlineData("{ \"name\": 3, \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] } }", "name", "expected text")]
    [InlineData("{ \"name\": \"x\" }", "track", "is missing")]
    [InlineData("{ \"name\": \"x\", \"track\": 5 }", "track", "expected an object")]
    [InlineData("{ \"name\": \"x\", \"colour\": 1, \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] } }", "colour", "unknown field")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ], \"colour\": 1 } }", "track.colour", "unknown field")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"width\": 4 } }", "track.waypoints", "is missing")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": 3 } }", "track.waypoints", "expected a list")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0], \"roll\": \"flat\" }, { \"position\": [0,0,1] } ] } }", "track.waypoints[0].roll", "expected a number")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,\"up\",1] } ] } }", "track.waypoints[1].position[1]", "expected a number")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ], \"resolution\": 0 } }", "track.resolution", "must be between")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"items\": [ { \"template\": \"Coin\", \"distance\": 3, \"offset\": \"left\" } ] }", "items[0].offset", "expected a number")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"items\": [ { \"distance\": 3 } ] }", "items[0].template", "is missing")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"items\": [ { \"template\": \"Coin\", \"distance\": 3, \"params\": 4 } ] }", "items[0].params", "expected an object of parameters")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"items\": {} }", "items", "expected a list")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"finish\": {} }", "finish.distance", "is missing")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"stairs\": {} }", "stairs.multipliers", "is missing")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"stairs\": { \"multipliers\": 2 } }", "stairs.multipliers", "expected a list")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"stairs\": { \"multipliers\": [1001] } }", "stairs.multipliers[0]", "between 1 and 1000")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"stairs\": { \"multipliers\": [1.5] } }", "stairs.multipliers[0]", "expected a whole number")]
    [InlineData("{ \"name\": \"x\", \"track\": { \"waypoints\": [ { \"position\": [0,0,0] }, { \"position\": [0,0,1] } ] }, \"items\": [ { \"template\": \"Coin\", \"distance\": 1000001 } ] }", "items[0].distance", "out of range")]
    public void AFaultyFile_NamesTheFileThePlaceAndTheReason(string json, string place, string reason)
    {
        var error = Assert.Throws<LevelFileException>(() => LevelFileReader.Read(json, "broken.json"));

        Assert.Equal("broken.json", error.File);
        Assert.StartsWith(place, error.Place);
        Assert.Contains(reason, error.Reason);
        Assert.StartsWith("broken.json: ", error.Message);
    }

    [Fact]
    public void AMissingFile_IsReportedAsUnreadable()
    {
        var error = Assert.Throws<LevelFileException>(() => LevelFileReader.ReadFile("/nonexistent/level.json"));
        Assert.Contains("cannot be read", error.Reason);
    }
}
