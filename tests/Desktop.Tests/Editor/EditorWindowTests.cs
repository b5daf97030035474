using CoinTower.Desktop.Tests.Hosting;
using CoinTower.Desktop.Tests.UI;
using Raylib_cs;

namespace CoinTower.Desktop.Tests.Editor;

/// <summary>The level editor's real window: --edit opens a new level and shows it with the panels over it.</summary>
public sealed class EditorWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "coin-tower-editor-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [WindowFact]
    public void Edit_OpensANewLevel_InTheEditorsWindow_WithItsPanels_AndWritesNothingUnasked()
    {
        string level = Path.Combine(_folder, "levels", "new-one.json");
        string shot = Path.Combine(_folder, "editor.png");
        var run = DesktopProcess.Run("--edit", level, "--screenshot", shot, "--frames", "20", "--width", "1280", "--height", "720", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.False(File.Exists(level), "a new level is written only when saved");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // The palette's panel, dark, at the top left; the meadow, green, in the middle of the left half.
            var panel = Raylib.GetImageColor(image, 4, 200);
            Assert.True(panel.R < 60 && panel.G < 60 && panel.B < 80, $"panel {panel.R},{panel.G},{panel.B}");
            var meadow = Raylib.GetImageColor(image, 300, 600);
            Assert.True(meadow.G > meadow.R && meadow.G > meadow.B, $"meadow {meadow.R},{meadow.G},{meadow.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
