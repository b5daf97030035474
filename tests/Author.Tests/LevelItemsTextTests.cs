/*
 * Pins down, character by character, how LevelItemsText.Append inserts entries into a level's JSON
 * text. A table of layouts gives the input and the exact text expected, and the result is also
 * parsed to show that it is still readable and ends with the new entries. Separate tests cover a
 * level without a list, an append of nothing and input that must be refused. No test touches the
 * disk: text goes in and text comes out.
 */
using System.Text.Json;

namespace CoinTower.Author.Tests;

/// <summary>New items joining a level file's text: the end of its list, every other character kept as written.</summary>
public class LevelItemsTextTests
{
    /// <summary>
    /// The entries carry no indent, line end or separating comma; Append has to supply these from
    /// the layout it finds.
    /// </summary>
    private static readonly string[] Two = { "{ \"template\": \"Coin\", \"distance\": 30 }", "{ \"template\": \"Rock\", \"distance\": 31 }" };

    /// <summary>
    /// Each row holds a description, the input and the expected text. A new comma goes directly
    /// after the last entry, before any comment on its line, and the new entries end with a comma
    /// only if the list already had a trailing one. In the Windows row the new lines are inserted
    /// before the existing "\r\n\t]", so that line end now follows the last new entry and "// old"
    /// is followed by a bare line feed. In the empty list, a file indent of 4 puts entries at 8 and
    /// the bracket at 4.
    /// </summary>
    public static TheoryData<string, string, string> Files => new()
    {
        {
            "entries after the last one, at its indent",
            "{\n  \"name\": \"a\",\n  \"items\": [\n    { \"template\": \"Tree\", \"distance\": 5 }\n  ]\n}\n",
            "{\n  \"name\": \"a\",\n  \"items\": [\n    { \"template\": \"Tree\", \"distance\": 5 },\n    " + Two[0] + ",\n    " + Two[1] + "\n  ]\n}\n"
        },
        {
            "a trailing comma stays, and so do the new entries'",
            "{\n  \"items\": [\n    { \"template\": \"Tree\" },\n  ]\n}",
            "{\n  \"items\": [\n    { \"template\": \"Tree\" },\n    " + Two[0] + ",\n    " + Two[1] + ",\n  ]\n}"
        },
        {
            "a comment ending the last entry's line stays on it",
            "{\n  \"items\": [\n    { \"template\": \"Tree\" } // the big one\n  ]\n}",
            "{\n  \"items\": [\n    { \"template\": \"Tree\" }, // the big one\n    " + Two[0] + ",\n    " + Two[1] + "\n  ]\n}"
        },
        {
            "a block comment after the comma stays on the line too",
            "{\n  \"items\": [\n    { \"template\": \"Tree\" }, /* tall */\n  ]\n}",
            "{\n  \"items\": [\n    { \"template\": \"Tree\" }, /* tall */\n    " + Two[0] + ",\n    " + Two[1] + ",\n  ]\n}"
        },
        {
            "a comment between the entry and its comma is stepped over",
            "{\n  \"items\": [\n    { \"template\": \"Tree\" } /* x */ ,\n  ]\n}",
            "{\n  \"items\": [\n    { \"template\": \"Tree\" } /* x */ ,\n    " + Two[0] + ",\n    " + Two[1] + ",\n  ]\n}"
        },
        {
            "tabs and Windows line ends (the new lines end in a line feed alone)",
            "{\r\n\t\"items\": [\r\n\t\t{ \"template\": \"Tree\" } // old\r\n\t]\r\n}",
            "{\r\n\t\"items\": [\r\n\t\t{ \"template\": \"Tree\" }, // old\n\t\t" + Two[0] + ",\n\t\t" + Two[1] + "\r\n\t]\r\n}"
        },
        {
            "an empty list is laid out afresh at the file's indent",
            "{\n    \"name\": \"a\",\n    \"items\": []\n}",
            "{\n    \"name\": \"a\",\n    \"items\": [\n        " + Two[0] + ",\n        " + Two[1] + "\n    ]\n}"
        },
        {
            "items on one line follow the last one on it",
            "{ \"items\": [ { \"template\": \"Tree\" }, [1, 2], \"x\", 4 ] }",
            "{ \"items\": [ { \"template\": \"Tree\" }, [1, 2], \"x\", 4,\n    " + Two[0] + ",\n    " + Two[1] + " ] }"
        },
        {
            "entries indented their own way keep it",
            "{\n  \"items\": [\n      { \"template\": \"Tree\" }\n  ]\n}",
            "{\n  \"items\": [\n      { \"template\": \"Tree\" },\n      " + Two[0] + ",\n      " + Two[1] + "\n  ]\n}"
        },
        {
            "a line comment between the last entry and its comma is stepped over",
            "{\n  \"items\": [\n    { \"template\": \"Tree\" } // tall\n    ,\n  ]\n}",
            "{\n  \"items\": [\n    { \"template\": \"Tree\" } // tall\n    ,\n    " + Two[0] + ",\n    " + Two[1] + ",\n  ]\n}"
        },
        {
            "a text entry last",
            "{\n  \"items\": [\n    \"a\", \"bc\"\n  ]\n}",
            "{\n  \"items\": [\n    \"a\", \"bc\",\n    " + Two[0] + ",\n    " + Two[1] + "\n  ]\n}"
        },
        {
            "an \"items\" inside another field is not the level's",
            "{\n  \"track\": { \"items\": [1] },\n  \"items\": [\n    { \"template\": \"Tree\" }\n  ]\n}",
            "{\n  \"track\": { \"items\": [1] },\n  \"items\": [\n    { \"template\": \"Tree\" },\n    " + Two[0] + ",\n    " + Two[1] + "\n  ]\n}"
        },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void New_items_join_the_end_of_the_list_and_the_rest_stays_as_written(string what, string json, string expected)
    {
        string edited = LevelItemsText.Append(json, Two);
        // Assert.True with a message prints the whole edited text, where Assert.Equal would
        // shorten long strings around the first difference.
        Assert.True(expected == edited, $"{what}:\n{edited}");
        // Several layouts have comments or trailing commas, which JsonDocument rejects under its
        // default options.
        using var document = JsonDocument.Parse(edited, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        // "Rock" is the second entry of Two, so finding it last shows that the entries kept their
        // order and went into the top-level list.
        Assert.Equal("Rock", document.RootElement.GetProperty("items").EnumerateArray().Last().GetProperty("template").GetString());
    }

    [Fact]
    public void A_level_without_items_gets_the_list_and_no_entries_change_nothing()
    {
        string json = "{\n  \"name\": \"a\"\n}\n";
        string edited = LevelItemsText.Append(json, Two);
        // Parsed with the default options, so the inserted list must be strict JSON: a comma after
        // the name and none after the last entry.
        using var document = JsonDocument.Parse(edited);
        Assert.Equal(2, document.RootElement.GetProperty("items").GetArrayLength());
        // The file indents by 2, so entries of the new list stand at 4 and its closing bracket at
        // 2.
        Assert.Contains("\n    " + Two[0] + ",\n    " + Two[1] + "\n  ]", edited);
        Assert.StartsWith("{\n  \"name\": \"a\"", edited);

        // With nothing to add, the very same string instance comes back, not an equal copy.
        Assert.Same(json, LevelItemsText.Append(json, Array.Empty<string>()));
    }

    /// <summary>
    /// A null reason means that only the exception type is checked. An object or a number under
    /// "items" is refused, not replaced by a list.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "one JSON object")]
    [InlineData("", null)]
    [InlineData("{ \"items\": { \"a\": 1 } }", "is not a list")]
    [InlineData("{ \"items\": 3 }", "is not a list")]
    public void A_file_that_is_not_a_level_object_or_whose_items_are_no_list_is_refused(string json, string? reason)
    {
        // ThrowsAny also accepts types derived from JsonException, such as the internal one
        // System.Text.Json throws on malformed text; Throws would demand the exact type.
        var e = Assert.ThrowsAny<JsonException>(() => LevelItemsText.Append(json, Two));
        if (reason is not null) Assert.Contains(reason, e.Message);
    }
}
