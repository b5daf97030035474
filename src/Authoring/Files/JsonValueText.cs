using System.Text.Json;

namespace CoinTower.Authoring.Files;

/// <summary>How the game's data-file readers name a value they did not expect, in their error messages.</summary>
public static class JsonValueText
{
    /// <summary>
    /// A short description of <paramref name="element"/>: "an object", "a list of 3", the text "abc" (cut to 40
    /// characters), the number 1.5, true, false or null.
    /// </summary>
    public static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"a list of {element.GetArrayLength()}",
        JsonValueKind.String => $"the text \"{Shorten(element.GetString()!)}\"",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        JsonValueKind.Null => "null",
        _ => element.ValueKind.ToString(),
    };

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";
}
