using CoinTower.Engine.Diagnostics;
using Raylib_cs;

namespace CoinTower.Desktop.Hosting;

/// <summary>Saves what has been drawn this frame as a PNG. Call after drawing and before the frame is shown.</summary>
internal static class ScreenCapture
{
    /// <summary>Writes the screen to <paramref name="path"/> (folders are made); false, with a log line, when it could not.</summary>
    public static bool Save(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot not saved: cannot make the folder for {path} ({e.Message}).");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (saved) Log.Info($"Screenshot saved to {path}");
        else Log.Error($"Screenshot not saved: could not write {path}.");
        return saved;
    }

    /// <summary>A new file name in <paramref name="folder"/> for a screenshot taken now.</summary>
    public static string NewPathIn(string folder) =>
        Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    /// <summary>
    /// raylib has its own F12 screenshot built in, which writes "screenshot000.png" (001, ...) into the
    /// working directory and starts again from 000 every run. The game's own goes into the data folder, so
    /// the copy raylib wrote around this frame is removed; files of that name older than a moment are left.
    /// </summary>
    public static void RemoveRaylibCopy(DateTime sinceUtc)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(Directory.GetCurrentDirectory(), "screenshot???.png"))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (!name.AsSpan(10).ContainsAnyExceptInRange('0', '9') && File.GetLastWriteTimeUtc(file) >= sinceUtc) File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only tidying: a copy that cannot be removed does no harm.
        }
    }
}
