using CoinTower.Engine.Session;

namespace CoinTower.Authoring.Files;

/// <summary>
/// Authoring helpers that turn absolute file paths into project-relative asset paths ("Assets/...") for
/// the tools that save generated assets.
/// </summary>
public static class PathUtility
{
    /// <summary>Full path of the project's asset folder; by default the "Assets" folder of the working directory.</summary>
    public static string AssetsFolder { get; set; } = DefaultAssetsFolder();

    /// <summary>"Assets" followed by what follows the asset folder in <paramref name="absolutePath"/>; empty when the path lies outside it.</summary>
    public static string AbsoluteToRelative(string absolutePath)
    {
        string folder = AssetsFolder;
        return absolutePath.StartsWith(folder, StringComparison.Ordinal) ? string.Concat("Assets", absolutePath.AsSpan(folder.Length)) : string.Empty;
    }

    /// <summary>As <see cref="AbsoluteToRelative"/>, but a path that already starts with "Assets" comes back unchanged.</summary>
    public static string GetProjectRelativePath(string path)
    {
        string relative = AbsoluteToRelative(path);
        if (relative.Length > 0) return relative;
        return path.StartsWith("Assets", StringComparison.Ordinal) ? path : string.Empty;
    }

    private static string DefaultAssetsFolder() => Path.GetFullPath("Assets");

    [ResetOnNewSession]
    private static void Reset() => AssetsFolder = DefaultAssetsFolder();
}
