using System.Diagnostics;
using System.Runtime.InteropServices;
using CoinTower.Desktop.Hosting;

namespace CoinTower.Desktop.Tests;

/// <summary>
/// The X display the window tests draw on, found once per test run: the one DISPLAY names when it answers;
/// otherwise a private Xvfb started for this run on a display number it picks itself (and stopped when the
/// run ends, or within a second of the test process dying); otherwise none, and every window test is skipped
/// with <see cref="SkipReason"/>. When the run ends, one line saying how many window tests ran, or how many were
/// skipped and why, is left in <see cref="ReportFileName"/> next to the tests, which the project's build prints
/// after the test summary.
/// </summary>
internal static partial class TestDisplay
{
    /// <summary>The report's file name, in the test output folder; CoinTower.Desktop.Tests.csproj prints it after the run.</summary>
    public const string ReportFileName = "window-tests.txt";

    private static readonly Lazy<Found> s_found = new(Find, LazyThreadSafetyMode.ExecutionAndPublication);
    private static int s_ran;

    /// <summary>Why the window tests cannot run here, or null when a display is there for them.</summary>
    public static string? SkipReason => s_found.Value.SkipReason;

    /// <summary>Counts one window test that started (see <see cref="WindowTestCounterAttribute"/>).</summary>
    public static void CountRun() => Interlocked.Increment(ref s_ran);

    private sealed record Found(string? SkipReason, string Description, Process? Server);

    private static Found Find()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Finish();
        var here = DisplayCheck.Run();
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (here.Problem is null) return new Found(null, OperatingSystem.IsLinux() ? $"the display {display}" : "this desktop", null);

        string? xvfb = FindProgram("Xvfb");
        if (xvfb is null)
            return new Found($"no display to open windows on ({here.Problem}) and Xvfb is not installed (apt-get install xvfb, or run the tests under xvfb-run)", "", null);

        var server = StartXvfb(xvfb, Array.Empty<string>(), out string? number, out string? failure);
        if (server is null) return new Found($"no display to open windows on ({here.Problem}) and Xvfb did not start ({failure})", "", null);
        SetDisplay(":" + number);
        var check = DisplayCheck.CheckX(":" + number);
        if (check.Problem is not null)
        {
            Stop(server);
            return new Found($"the Xvfb started for the tests on :{number} cannot show OpenGL windows ({check.Problem})", "", null);
        }
        return new Found(null, $"a private Xvfb on :{number}", server);
    }

    /// <summary>Why a test that starts an X server of its own cannot run here (Xvfb is not installed), or null.</summary>
    public static string? NoXvfbReason => FindProgram("Xvfb") is null ? "Xvfb is not installed (apt-get install xvfb)" : null;

    /// <summary>
    /// An X server of the test's own, with <paramref name="options"/> added to Xvfb's (e.g. "-extension", "GLX"
    /// for one without OpenGL); disposing stops it. Fails the test when Xvfb cannot start.
    /// </summary>
    public static XServer StartOwnXvfb(params string[] options)
    {
        string xvfb = FindProgram("Xvfb") ?? throw new InvalidOperationException(NoXvfbReason);
        var server = StartXvfb(xvfb, options, out string? number, out string? failure)
                     ?? throw new InvalidOperationException($"Xvfb did not start: {failure}");
        return new XServer(":" + number, server);
    }

    /// <summary>An X server started by a test; <see cref="Display"/> is its DISPLAY value.</summary>
    public sealed class XServer(string display, Process server) : IDisposable
    {
        public string Display { get; } = display;

        public void Dispose() => Stop(server);
    }

    /// <summary>Starts Xvfb on a free display of its own choosing (-displayfd), plus a watchdog that stops it when this process is gone.</summary>
    private static Process? StartXvfb(string xvfb, string[] options, out string? number, out string? failure)
    {
        number = null;
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        foreach (var a in options) start.ArgumentList.Add(a);
        Process server;
        try
        {
            server = Process.Start(start)!;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            failure = e.Message;
            return null;
        }
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            failure = server.HasExited ? $"it exited with code {server.ExitCode}" : "it named no display within 15 seconds";
            Stop(server);
            return null;
        }
        number = line.Result.Trim();
        failure = null;
        var watchdog = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        watchdog.ArgumentList.Add("-c");
        watchdog.ArgumentList.Add($"while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 {server.Id} 2>/dev/null; do sleep 1; done; kill {server.Id} 2>/dev/null");
        Process.Start(watchdog)?.Dispose();
        return server;
    }

    private static void Finish()
    {
        if (!s_found.IsValueCreated) return;
        var found = s_found.Value;
        if (found.Server is { } server) Stop(server);
        string line = found.SkipReason is null
            ? $"Window tests: {Volatile.Read(ref s_ran)} ran on {found.Description}."
            : $"Window tests: {CountWindowTests()} skipped: {found.SkipReason}.";
        try
        {
            File.WriteAllText(Path.Combine(AppContext.BaseDirectory, ReportFileName), line + "\n");
        }
        catch (IOException)
        {
            // The report is a courtesy; the results stand without it.
        }
    }

    private static int CountWindowTests()
    {
        int count = 0;
        foreach (var type in typeof(TestDisplay).Assembly.GetTypes())
            foreach (var method in type.GetMethods())
                if (WindowTestCounterAttribute.IsWindowTest(method)) count++;
        return count;
    }

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        server.Dispose();
    }

    private static string? FindProgram(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(folder, name);
            // A program replaced by an empty file (as on a machine imitated without Xvfb) is no program.
            if (File.Exists(path) && new FileInfo(path).Length > 0) return path;
        }
        return null;
    }

    /// <summary>Sets DISPLAY for this process's own windows (raylib reads the C environment) and for the games it starts.</summary>
    private static void SetDisplay(string display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (OperatingSystem.IsLinux()) _ = setenv("DISPLAY", display, 1);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
