/*
 * Checks that LevelFileText changes one top-level field of a level's JSON as text, keeping
 * comments and layout, and that its file write leaves only the target behind. The edit cases
 * compare the whole returned string, so one stray space fails them.
 */
using CoinTower.Authoring.Files;

namespace CoinTower.Authoring.Tests.Files;

public sealed class LevelFileTextTests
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

    [Fact]
    public void Setting_an_existing_field_replaces_only_its_value()
    {
        var edited = LevelFileText.SetTopLevelField(Level, "trackMesh", "{\"version\": 1}");

        // This string must match the trackMesh value in Level character for character; otherwise
        // the expected text stays unedited and the comparison fails.
        Assert.Equal(Level.Replace("{ \"builder\": { \"caps\": \"None\" } }", "{\"version\": 1}"), edited);
    }

    /// <summary>
    /// The rows fix where the comma goes: a trailing comma is repeated after the new field, and a
    /// comment after the last value stays behind the added field. With no indentation to copy, two
    /// spaces are used.
    /// </summary>
    [Theory]
    [InlineData("{\n    \"name\": \"L\",\n    \"items\": [],\n}", "{\n    \"name\": \"L\",\n    \"items\": [],\n    \"trackMesh\": {},\n}")]
    [InlineData("{\n  \"name\": \"L\" /* last */\n}", "{\n  \"name\": \"L\",\n  \"trackMesh\": {} /* last */\n}")]
    [InlineData("{}", "{\n  \"trackMesh\": {}\n}")]
    [InlineData("{\"name\": \"a \\\" b\"}", "{\"name\": \"a \\\" b\",\n  \"trackMesh\": {}}")]
    public void A_missing_field_is_added_after_the_last_with_the_files_indentation(string json, string expected)
    {
        var edited = LevelFileText.SetTopLevelField(json, "trackMesh", "{}");

        Assert.Equal(expected, edited);
    }

    [Fact]
    public void Nested_fields_of_the_same_name_are_left_alone()
    {
        // The nested field comes first, so a plain search for the name would edit the wrong one.
        const string json = "{\"items\": [{\"trackMesh\": 1}], \"trackMesh\": null}";

        var edited = LevelFileText.SetTopLevelField(json, "trackMesh", "{}");

        Assert.Equal("{\"items\": [{\"trackMesh\": 1}], \"trackMesh\": {}}", edited);
    }

    [Fact]
    public void An_atomic_write_replaces_the_file_and_leaves_no_temporary_file()
    {
        string folder = Path.Combine(Path.GetTempPath(), "coin-tower-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, "level.json");
            File.WriteAllText(file, "old");

            LevelFileText.WriteAtomically(file, "new ✓");

            Assert.Equal("new ✓", File.ReadAllText(file));
            // A temporary file left beside the target would make this count two.
            Assert.Single(Directory.GetFiles(folder));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Text_that_is_not_an_object_is_refused()
    {
        // ThrowsAny also accepts subclasses, which the JSON reader throws for malformed text such
        // as the cut-off second input.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => LevelFileText.SetTopLevelField("[1, 2]", "trackMesh", "{}"));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => LevelFileText.SetTopLevelField("{\"name\": ", "trackMesh", "{}"));
    }
}
