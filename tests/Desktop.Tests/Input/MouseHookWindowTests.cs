/*
 * Runs the desktop program as a separate process for three frames, with a temporary data folder,
 * and reads the log it leaves there to learn whether the mouse hook was installed.
 */
using CoinTower.Desktop.Tests.Hosting;

namespace CoinTower.Desktop.Tests.Input;

/// <summary>The real window hooks its mouse button, so clicks shorter than a frame are heard.</summary>
public sealed class MouseHookWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("coin-tower-hook-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void OnLinux_TheWindowHooksTheMouseButton()
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var run = DesktopProcess.Run("--frames", "3", "--data-dir", _folder);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var log = File.ReadAllText(Path.Combine(_folder, "coin-tower.log"));
        Assert.Contains("Every mouse click is heard as it arrives.", log);
        Assert.DoesNotContain("Quick clicks are seen frame by frame only", log);
    }
}
