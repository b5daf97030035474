/*
 * Runs the built game in a real window for twenty frames, has it save a screenshot, and judges the
 * picture by sampling colours in regions where the sky, the title and the grass should be. Loose
 * thresholds stand in for a reference image, so small differences in rendering between graphics
 * drivers do not fail the test. The log in the data folder is then checked for the start of the
 * level code and for the build's version.
 */
using CoinTower.Desktop.Tests.UI;
using CoinTower.Desktop.Hosting;
using Raylib_cs;

namespace CoinTower.Desktop.Tests.Hosting;

/// <summary>The real window, started as the player starts it: it opens on the main menu and writes a screenshot.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "coin-tower-smoke-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static Raylib_cs.Color Pixel(Image image, float x, float yFromBottom)
        => Raylib.GetImageColor(image, (int)x, image.Height - 1 - (int)yFromBottom);

    [WindowFact]
    public void TheWindow_OpensOnTheMainMenuOverTheFirstLevel()
    {
        // Neither the temp folder nor "shots" exists yet, so the game has to create the path to
        // the screenshot itself.
        string shot = Path.Combine(_folder, "shots", "smoke.png");
        var run = DesktopProcess.Run("--screenshot", shot, "--frames", "20", "--verbose", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run.Output}\n{run.Error}");

        // The picture is native memory and is released in the finally block, whichever assertion
        // fails.
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));

            // Not blank: many different colours.
            var seen = new HashSet<int>();
            for (int y = 0; y < image.Height; y += 8)
                for (int x = 0; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Keeps the top four bits of each channel, so near-equal shades count as one:
                    // (255, 200, 16) becomes 0xFC1. A blank picture with slight noise thus stays
                    // far below the 40 needed.
                    seen.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4));
                }
            Assert.True(seen.Count > 40, $"only {seen.Count} colours: the picture looks blank");

            // The sky at the top is blue.
            var sky = Raylib.GetImageColor(image, image.Width / 2, 8);
            Assert.True(sky.B > sky.R + 20 && sky.B > 180, $"sky {sky.R},{sky.G},{sky.B}");

            // The main menu's golden title is up over the level.
            int gold = 0;
            for (int y = 280; y < 420; y += 2)
                for (int x = 120; x < 420; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 200 && c.G > 140 && c.B < 90) gold++;
                }
            Assert.True(gold > 300, $"only {gold} golden pixels where the title stands");

            // The meadow beside the track is green.
            var grass = Raylib.GetImageColor(image, 10, 640);
            Assert.True(grass.G > grass.R && grass.G > grass.B, $"grass {grass.R},{grass.G},{grass.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        var log = Path.Combine(_folder, "data", "coin-tower.log");
        Assert.True(File.Exists(log), "the log is written into the data folder");
        Assert.Contains("LevelManagerBase initialized", File.ReadAllText(log));
        // The version has to be in the very first line, so that any log a player sends names its
        // build.
        Assert.Contains($"version {BuildInfo.VersionAndCommit}", File.ReadLines(log).First());
    }
}
