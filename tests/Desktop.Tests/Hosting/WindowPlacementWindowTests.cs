/*
 * Launches the real game three times against one data folder and inspects the window file between
 * runs. The runs build on each other: the first must keep a valid placement, the second takes a
 * screenshot and must not touch the file, and the third meets a damaged file and must write the
 * default size back. Their order therefore matters.
 */
using CoinTower.Desktop.Tests.UI;
using CoinTower.Desktop.Hosting;
using Raylib_cs;

namespace CoinTower.Desktop.Tests.Hosting;

/// <summary>The real window, started twice as a player would: it opens where it was closed.</summary>
public sealed class WindowPlacementWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "coin-tower-placement-" + Guid.NewGuid().ToString("N"));

    public WindowPlacementWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => WindowPlacementFile.PathIn(_folder);

    private void Play(params string[] args)
    {
        var run = DesktopProcess.Run([.. args, "--data-dir", _folder]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
    }

    [WindowFact]
    public void TheWindow_ReopensAtTheSizeAndPlaceItWasClosedWith_AndADamagedFileMeansTheDefault()
    {
        // Written without spaces, in the form the game itself saves, because the check after the
        // screenshot run compares the whole text, not the parsed values.
        const string moved = "{\"width\":700,\"height\":500,\"x\":100,\"y\":200,\"fullscreen\":false}";
        File.WriteAllText(FilePath, moved);
        Play("--frames", "5");
        Assert.Equal(new WindowPlacement(700, 500, 100, 200, false), WindowPlacementFile.Parse(File.ReadAllText(FilePath), out _));

        // A screenshot is taken at the asked size and leaves the player's window alone.
        string shot = Path.Combine(_folder, "shot.png");
        Play("--screenshot", shot, "--frames", "3");
        var image = Raylib.LoadImage(shot);
        // The stored window is 700 x 500, so a 540 x 960 picture shows that the screenshot run did
        // not take its size from the file.
        Assert.Equal((540, 960), (image.Width, image.Height));
        Raylib.UnloadImage(image);
        Assert.Equal(moved, File.ReadAllText(FilePath));

        File.WriteAllText(FilePath, "{\"width\":700,");
        Play("--frames", "5");
        // The game saves its placement on closing, so the broken text has been replaced and parses
        // again, now with the default size.
        var opened = WindowPlacementFile.Parse(File.ReadAllText(FilePath), out _);
        Assert.Equal((540, 960), (opened!.Width, opened.Height));
        var log = File.ReadAllLines(Path.Combine(_folder, "coin-tower.log"));
        // The three runs share the folder, but only the last may report damage, hence a single
        // matching line.
        Assert.Single(log, l => l.StartsWith("Warning: The window file", StringComparison.Ordinal) && l.Contains("is damaged (not JSON"));
    }
}
