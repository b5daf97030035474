using CoinTower.Content.Levels;

namespace CoinTower.Content.Tests.Levels;

public sealed class LevelFileLinesTests
{
    private const string Level = """
        {
          // The first level: straight.
          "name": "Level 1",
          "track": { "waypoints": [ { "position": [0, 0, 0] }, { "position": [0, 0, 50] } ] },
          "trackMesh": { "builder": { "caps": "None" } },
          "items": [
            { "template": "Coin", "distance": 10 }
          ]
        }
        """;

    [Theory]
    [InlineData("name", 3)]
    [InlineData("track.waypoints[1].position", 4)]
    [InlineData("items[0].distance", 7)]
    [InlineData("items[0].template.missing", 7)]
    [InlineData("trackMesh.builder.caps", 5)]
    [InlineData("line 3, column 2", null)]
    [InlineData("level", 1)]
    [InlineData("finish", 1)]
    public void A_place_is_found_on_its_line_or_its_nearest_enclosing_field(string place, int? line)
    {
        Assert.Equal(line, new LevelFileLines(Level).LineOf(place));
    }

    [Theory]
    [InlineData("{\n \"\\ud800\": 1,\n \"name\": \"x\"\n}", "name", 3)]
    [InlineData("{\n \"name\": \"\\ud800\",\n \"items\": [\n {\"a\": 1}", "items[0].a", 4)]
    [InlineData("{\n \"items\": [\n", "items", 2)]
    [InlineData("\"just text\"", "name", 1)]
    [InlineData("", "name", null)]
    public void Text_that_does_not_decode_or_parse_still_has_lines_up_to_the_fault(string text, string place, int? line)
    {
        Assert.Equal(line, new LevelFileLines(text).LineOf(place));
    }
}
