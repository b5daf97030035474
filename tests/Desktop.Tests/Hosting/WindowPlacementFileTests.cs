/*
 * Covers how the window's size and place are stored, read back and fitted to the monitors present.
 * The file tests save and load in a temp folder of their own and capture the log, because a
 * missing file must be silent while a damaged one or a failed save must leave exactly one line.
 * The fitting tests need no file: they call FitTo on placements with made-up monitor areas.
 */
using CoinTower.Desktop.Hosting;
using CoinTower.Engine.Diagnostics;

namespace CoinTower.Desktop.Tests.Hosting;

public sealed class WindowPlacementFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "coin-tower-window-" + Guid.NewGuid().ToString("N"));

    public WindowPlacementFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => WindowPlacementFile.PathIn(_folder);

    [Fact]
    public void ASavedPlacement_ComesBackAsItWas_AndNoSideFileIsLeft()
    {
        // A negative x is valid, as a monitor to the left of the primary one has negative
        // coordinates.
        var placement = new WindowPlacement(720, 1280, -1500, 40, Fullscreen: true);
        Assert.True(WindowPlacementFile.Save(_folder, placement));
        Assert.Equal(placement, WindowPlacementFile.Load(_folder));
        // Saving goes through a ".tmp" side file, and the exact folder listing shows it is gone
        // afterwards.
        Assert.Equal(new[] { WindowPlacementFile.FileName }, Directory.GetFiles(_folder).Select(Path.GetFileName));

        // A null position stands for a centred window and has to survive the round trip as null,
        // not turn into 0. This save also replaces an existing file.
        var centred = new WindowPlacement(540, 960, null, null, Fullscreen: false);
        Assert.True(WindowPlacementFile.Save(_folder, centred));
        Assert.Equal(centred, WindowPlacementFile.Load(_folder));
    }

    [Fact]
    public void NoFile_MeansTheDefaultWindow_WithoutALogLine()
    {
        using var log = Log.Capture();
        Assert.Null(WindowPlacementFile.Load(_folder));
        // A missing folder counts the same as a missing file: null, no exception and no log line.
        Assert.Null(WindowPlacementFile.Load(Path.Combine(_folder, "never made")));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each row breaks one rule: valid JSON, an object at the root, both sizes present, whole
    /// numbers in range, x and y together, a real boolean. The height 99999999999 is refused as not
    /// a whole number because it is beyond the 32-bit limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("{\"width\": 540, \"height\": 9", "not JSON")]
    [InlineData("\u0000\u0000\u0000\u0000", "not JSON")]
    [InlineData("[540, 960]", "expected an object, found array")]
    [InlineData("{\"height\": 960}", "no \"width\"")]
    [InlineData("{\"width\": \"540\", \"height\": 960}", "\"width\" is not a whole number: \"540\"")]
    [InlineData("{\"width\": 540.5, \"height\": 960}", "\"width\" is not a whole number: 540.5")]
    [InlineData("{\"width\": 540, \"height\": 99999999999}", "\"height\" is not a whole number")]
    [InlineData("{\"width\": 0, \"height\": 960}", "\"width\" is 0, outside 64..16384")]
    [InlineData("{\"width\": 540, \"height\": -960}", "\"height\" is -960, outside 64..16384")]
    [InlineData("{\"width\": 540, \"height\": 960, \"x\": 10}", "\"x\" without \"y\"")]
    [InlineData("{\"width\": 540, \"height\": 960, \"x\": 10, \"y\": 2000000}", "\"y\" is 2000000, outside")]
    [InlineData("{\"width\": 540, \"height\": 960, \"fullscreen\": 1}", "\"fullscreen\" is not true or false")]
    public void ADamagedFile_MeansTheDefaultWindow_AfterOneLogLineSayingWhy(string text, string reason)
    {
        File.WriteAllText(FilePath, text);
        using var log = Log.Capture();

        Assert.Null(WindowPlacementFile.Load(_folder));

        // Exactly one entry, a warning that names both the file and the reason, so a player can
        // find and mend or delete it.
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(FilePath, line.Message);
        Assert.Contains(reason, line.Message);
    }

    [Fact]
    public void UnknownFieldsAndAMissingPosition_AreFine()
    {
        // Fields the loader does not know are skipped, and x and y may be left out together, which
        // gives null for both.
        File.WriteAllText(FilePath, "{\"width\": 800, \"height\": 600, \"monitor\": \"HDMI-1\"}");
        Assert.Equal(new WindowPlacement(800, 600, null, null, false), WindowPlacementFile.Load(_folder));
    }

    [Fact]
    public void ASaveTheDiskRefuses_KeepsTheOldFile_AndSaysSoOnce()
    {
        var old = new WindowPlacement(600, 900, 10, 20, false);
        WindowPlacementFile.Save(_folder, old);
        // A directory standing at the side file's path makes writing it fail on any system,
        // without touching permissions.
        Directory.CreateDirectory(FilePath + ".tmp"); // the side file cannot be made

        using var log = Log.Capture();
        Assert.False(WindowPlacementFile.Save(_folder, old with { Width = 1000 }));

        Assert.Single(log.Lines);
        // The old placement survives because the real file is replaced only once the side file has
        // been written.
        Assert.Equal(old, WindowPlacementFile.Load(_folder));
    }

    // Two monitors: 1920 x 1080 at the origin, and 1280 x 1024 to its left.
    [Theory]
    // On a monitor: kept as it was, even hanging partly off the right edge.
    [InlineData(540, 960, 100, 50, 540, 960, 100, 50)]
    [InlineData(540, 960, 1800, 50, 540, 960, 1800, 50)]
    [InlineData(540, 960, -1000, 100, 540, 960, -1000, 100)]
    // Where a monitor used to be, above the desktop, or too little of it on one: centred.
    [InlineData(540, 960, 4000, 50, 540, 960, null, null)]
    [InlineData(540, 960, 100, -500, 540, 960, null, null)]
    [InlineData(540, 960, 1900, 50, 540, 960, null, null)]
    // Bigger than its monitor: shrunk to fit and moved fully onto it.
    [InlineData(2560, 1440, 200, 100, 1920, 1080, 0, 0)]
    [InlineData(800, 1400, -1200, 300, 800, 1024, -1200, 0)]
    [InlineData(1000, 900, -600, 100, 1000, 900, -600, 100)]
    // Centred and too big for the primary monitor.
    [InlineData(3000, 960, null, null, 1920, 960, null, null)]
    public void APlacement_IsFittedToTodaysMonitors(int width, int height, int? x, int? y, int openWidth, int openHeight, int? openX, int? openY)
    {
        // The rows read against these areas: at x = 1800 a 540-wide window still shows 120 pixels
        // and is kept, at 1900 only 20 and is centred. The 800 x 1400 window at (-1200, 300) lies
        // on the left monitor, so its height is cut to 1024 and y moves to 0. The one at x = -600
        // has 600 of its 1000 pixels on the left monitor, fits its size, and stays although it
        // crosses into the other.
        var monitors = new[] { new MonitorArea(0, 0, 1920, 1080), new MonitorArea(-1280, 0, 1280, 1024) };
        // The fullscreen flag must pass through unchanged and have no effect on the fitting.
        foreach (bool fullscreen in new[] { false, true })
            Assert.Equal(new WindowPlacement(openWidth, openHeight, openX, openY, fullscreen), new WindowPlacement(width, height, x, y, fullscreen).FitTo(monitors));
    }

    [Fact]
    public void WithNoMonitorsKnown_ThePlacementIsKept()
    {
        // With an empty monitor list there is nothing to measure against, so even a size and place
        // no real desktop has comes back untouched.
        var stored = new WindowPlacement(5000, 5000, 9000, 9000, false);
        Assert.Equal(stored, stored.FitTo(Array.Empty<MonitorArea>()));
    }
}
