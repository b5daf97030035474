/*
 * Checks how SaveFolderPathManager settles its output folder: a blank path is replaced by a
 * default, which is created on disk and written back to the field, while a given path is returned
 * as it is.
 */
using CoinTower.Authoring.Files;
using CoinTower.Engine.Scenes;

namespace CoinTower.Authoring.Tests.Files;

public class SaveFolderPathManagerTests
{
    [Fact]
    public void A_blank_folder_path_falls_back_to_the_default_folder_and_creates_it()
    {
        string previous = Environment.CurrentDirectory;
        string project = Directory.CreateTempSubdirectory("coin-tower-project-").FullName;
        try
        {
            // The default is a relative path, so it resolves against the process-wide current
            // directory; pointing that at a temporary folder keeps the created folders out of the
            // working tree.
            Environment.CurrentDirectory = project;
            var tool = GameObject.CreateTemplate("Tools").AddComponent<SaveFolderPathManager>();
            tool.folderPath = "  ";

            Assert.Equal("Assets/Models/Optimized", tool.GetFolderPath());
            Assert.True(Directory.Exists(Path.Combine(project, "Assets", "Models", "Optimized")));
            Assert.Equal("Assets/Models/Optimized", tool.folderPath);

            tool.folderPath = "Generated/Meshes";
            Assert.Equal("Generated/Meshes", tool.GetFolderPath());
            Assert.False(Directory.Exists(Path.Combine(project, "Generated")));
        }
        finally
        {
            // The directory is restored before the delete, because some systems refuse to remove a
            // process's current directory.
            Environment.CurrentDirectory = previous;
            Directory.Delete(project, recursive: true);
        }
    }
}
