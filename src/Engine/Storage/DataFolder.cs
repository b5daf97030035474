using System.Runtime.InteropServices;

namespace CoinTower.Engine.Storage;

/// <summary>
/// Where the game keeps the player's files (settings, log, analytics lines): "CoinTower" inside the
/// user's data directory. On Linux and other Unix systems that is $XDG_DATA_HOME (when set to an absolute
/// path) or ~/.local/share; on Windows %LOCALAPPDATA%; on macOS ~/Library/Application Support. A folder
/// given on the command line (<c>--data-dir PATH</c>) replaces it.
/// </summary>
public static class DataFolder
{
    /// <summary>The game's folder name inside the user's data directory.</summary>
    public const string AppFolderName = "CoinTower";

    /// <summary>
    /// The full path of the data folder: <paramref name="overridePath"/> (made absolute against the current
    /// directory) when it is given and not blank, otherwise the platform's usual place. Creates nothing.
    /// </summary>
    public static string Resolve(string? overridePath = null)
    {
        var platform = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? DataFolderPlatform.Windows
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? DataFolderPlatform.MacOS
            : DataFolderPlatform.Unix;
        return Resolve(overridePath, platform, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
    }

    internal static string Resolve(string? overridePath, DataFolderPlatform platform, Func<string, string?> environment, string home, string localAppData)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        switch (platform)
        {
            case DataFolderPlatform.Windows:
                return Path.Combine(localAppData, AppFolderName);
            case DataFolderPlatform.MacOS:
                return Path.Combine(home, "Library", "Application Support", AppFolderName);
            default:
                // The XDG rules say a relative value is invalid and must be ignored.
                var xdg = environment("XDG_DATA_HOME");
                var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(root, AppFolderName);
        }
    }
}
