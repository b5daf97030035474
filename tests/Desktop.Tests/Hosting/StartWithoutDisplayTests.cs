/*
 * Starts the built game as a child process with chosen display variables and checks its exit code
 * and what it prints. Three tests cover displays it cannot use: none reachable, Wayland only, and
 * an X server without OpenGL. The last asks for a window larger than the screen, which must still
 * open. The child process matters because a crash in the native window library would otherwise
 * take the test run down with it.
 */
using CoinTower.Desktop.Tests.UI;

namespace CoinTower.Desktop.Tests.Hosting;

/// <summary>
/// The real game started where no window can open: it says so on standard error, with the two ways to play
/// anyway, and exits with 1 (where raylib's window library would have ended it with a segmentation fault).
/// </summary>
public sealed class StartWithoutDisplayTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "coin-tower-nodisplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The constructor makes no folder, so there is something to delete only if the game
        // created it.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A display number with no X server behind it (no socket in /tmp/.X11-unix).</summary>
    private static string UnservedDisplay()
    {
        // Starts at 700, far above the numbers real displays usually take, and goes up until
        // neither the socket nor the lock file exists. With X700 present and nothing for 701, the
        // result is ":701".
        for (int n = 700; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return ":" + n;
    }

    public static TheoryData<string, string?> Displays()
    {
        // The unset case is added on every system because xUnit fails a theory that has no data;
        // the test itself returns early off Linux.
        var cases = new TheoryData<string, string?> { { "DISPLAY is not set", null } };
        if (OperatingSystem.IsLinux()) cases.Add("does not answer", UnservedDisplay());
        return cases;
    }

    [Theory]
    [MemberData(nameof(Displays))]
    public void WithNoDisplayToReach_TheGameSaysSoOnStandardError_AndExitsWithOne(string reason, string? display)
    {
        if (!OperatingSystem.IsLinux()) return; // Windows and macOS always try the window.
        // WAYLAND_DISPLAY is cleared as well, since a Wayland session on the developer's machine
        // would lead to the other message, the one about XWayland.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };

        var run = DesktopProcess.Run(environment, "--frames", "3", "--data-dir", _folder);

        // Assert.True is used instead of Assert.Equal so that a failure shows the child's own
        // output, the only clue to what happened in another process.
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}, expected 1\n{run.Output}\n{run.Error}");
        Assert.Contains("No display found", run.Error);
        Assert.Contains(reason, run.Error);
        Assert.Contains("--headless", run.Error);
        Assert.Contains("xvfb-run -a -s \"-screen 0 1920x1080x24\"", run.Error);
        // The refusal belongs on standard error alone, so standard output must not repeat it.
        Assert.DoesNotContain("No display", run.Output);
    }

    [Fact]
    public void OnlyAWaylandDisplay_IsNamed_ForTheWindowNeedsX()
    {
        if (!OperatingSystem.IsLinux()) return;
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-0" };

        var run = DesktopProcess.Run(environment, "--frames", "3", "--data-dir", _folder);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("XWayland", run.Error);
    }

    [XvfbFact]
    public void AnXServerWithoutOpenGL_IsNamed_InsteadOfCrashingInTheWindowLibrary()
    {
        // The arguments tell Xvfb to switch its GLX extension off, so the display answers but
        // cannot give an OpenGL context. The using keeps the server alive until the child has
        // exited.
        using var server = TestDisplay.StartOwnXvfb("-extension", "GLX");

        var run = DesktopProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = server.Display }, "--frames", "3", "--data-dir", _folder);

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}, expected 1\n{run.Output}\n{run.Error}");
        Assert.Contains($"The X display \"{server.Display}\" offers no OpenGL", run.Error);
        Assert.Contains("--headless", run.Error);
    }

    [WindowFact]
    public void AWindowBiggerThanTheScreen_OpensClampedWithOneWarning()
    {
        var run = DesktopProcess.Run("--frames", "3", "--width", "100000", "--height", "70000", "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        // Both streams are searched, so the test does not depend on which one carries the warning,
        // and a second copy on the other stream would be counted.
        var warnings = (run.Output + run.Error).Split('\n').Where(l => l.Contains("window is bigger than")).ToArray();
        Assert.True(warnings.Length == 1, $"expected one warning about the size, got {warnings.Length}:\n{run.Output}\n{run.Error}");
        Assert.Contains("A 100000 x 70000 window", warnings[0]);
    }
}
