using CoinTower.Engine.Scenes;

namespace CoinTower.Authoring.Files;

/// <summary>Authoring tool: the folder where generated assets (combined meshes and the like) are saved.</summary>
public class SaveFolderPathManager : Behaviour
{
    /// <summary>The default folder, relative to the project.</summary>
    public const string DefaultFolder = "Assets/Models/Optimized";

    public string folderPath = string.Empty;

    /// <summary>
    /// <see cref="folderPath"/> when it holds non-blank text; otherwise makes sure <see cref="DefaultFolder"/>
    /// exists (creating it when missing), stores it in <see cref="folderPath"/> and returns it.
    /// </summary>
    public string GetFolderPath()
    {
        if (!string.IsNullOrWhiteSpace(folderPath)) return folderPath;
        if (!Directory.Exists(DefaultFolder)) Directory.CreateDirectory(Path.GetFullPath(DefaultFolder));
        folderPath = DefaultFolder;
        return folderPath;
    }
}
