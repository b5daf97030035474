using System.Text.Json;
using CoinTower.Engine.Diagnostics;

namespace CoinTower.Desktop.Hosting;

/// <summary>
/// The window's size and position between runs: "window.json" in the data folder, for example
/// <c>{"width":540,"height":960,"x":690,"y":60,"fullscreen":false}</c>. Written whole to a side file and
/// moved over the old one, so a crash or a full disk mid-write leaves the previous file. A missing file
/// means the default window; a damaged one (not JSON, wrong types, sizes no window has) too, after one log line.
/// </summary>
internal static class WindowPlacementFile
{
    public const string FileName = "window.json";

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>The placement stored in <paramref name="folder"/>, or null for the default window.</summary>
    public static WindowPlacement? Load(string folder)
    {
        string path = PathIn(folder);
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the window file {path} ({e.Message}); the window opens at its default size.");
            return null;
        }

        var placement = Parse(text, out string? problem);
        if (placement is null) Log.Warning($"The window file {path} is damaged ({problem}); the window opens at its default size.");
        return placement;
    }

    /// <summary>Reads the file's text; null with the <paramref name="problem"/> when it is not a placement.</summary>
    internal static WindowPlacement? Parse(string text, out string? problem)
    {
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"expected an object, found {root.ValueKind.ToString().ToLowerInvariant()}";
                return null;
            }
            if (!TryInt(root, "width", WindowPlacement.MinSize, WindowPlacement.MaxSize, required: true, out int? width, ref problem)
                || !TryInt(root, "height", WindowPlacement.MinSize, WindowPlacement.MaxSize, required: true, out int? height, ref problem)
                || !TryInt(root, "x", -WindowPlacement.MaxOffset, WindowPlacement.MaxOffset, required: false, out int? x, ref problem)
                || !TryInt(root, "y", -WindowPlacement.MaxOffset, WindowPlacement.MaxOffset, required: false, out int? y, ref problem))
                return null;
            if (x.HasValue != y.HasValue)
            {
                problem = x.HasValue ? "\"x\" without \"y\"" : "\"y\" without \"x\"";
                return null;
            }
            bool fullscreen = false;
            if (root.TryGetProperty("fullscreen", out var flag))
            {
                if (flag.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    problem = "\"fullscreen\" is not true or false";
                    return null;
                }
                fullscreen = flag.GetBoolean();
            }
            return new WindowPlacement(width!.Value, height!.Value, x, y, fullscreen);
        }
        catch (JsonException e)
        {
            problem = $"not JSON: {e.Message}";
            return null;
        }
    }

    private static bool TryInt(JsonElement root, string name, int min, int max, bool required, out int? value, ref string? problem)
    {
        value = null;
        if (!root.TryGetProperty(name, out var element))
        {
            if (required) problem = $"no \"{name}\"";
            return !required;
        }
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out int number))
        {
            problem = $"\"{name}\" is not a whole number: {element.GetRawText()}";
            return false;
        }
        if (number < min || number > max)
        {
            problem = $"\"{name}\" is {number}, outside {min}..{max}";
            return false;
        }
        value = number;
        return true;
    }

    /// <summary>
    /// Stores <paramref name="placement"/> in <paramref name="folder"/>; false, after one log line, when the
    /// disk refused it (the old file is then as it was).
    /// </summary>
    public static bool Save(string folder, WindowPlacement placement)
    {
        string path = PathIn(folder);
        string side = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(side, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream))
                {
                    writer.WriteStartObject();
                    writer.WriteNumber("width", placement.Width);
                    writer.WriteNumber("height", placement.Height);
                    if (placement.X is int x && placement.Y is int y)
                    {
                        writer.WriteNumber("x", x);
                        writer.WriteNumber("y", y);
                    }
                    writer.WriteBoolean("fullscreen", placement.Fullscreen);
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(side, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save the window file {path} ({e.Message}); the window opens as before next time.");
            try
            {
                File.Delete(side);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // The side file stays; the next save replaces it.
            }
            return false;
        }
    }
}
