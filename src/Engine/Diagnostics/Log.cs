using CoinTower.Engine.Session;

namespace CoinTower.Engine.Diagnostics;

/// <summary>The console log: one line per call. Lines keep the rich-text colour tags the game writes.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<List<string>> Captures = new();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            foreach (var capture in Captures) capture.Add(message);
        }
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(message);
    }

    /// <summary>Collects every line written until the returned capture is disposed (for tests).</summary>
    public static LogCapture Capture()
    {
        var lines = new List<string>();
        lock (Gate) Captures.Add(lines);
        return new LogCapture(lines, () => { lock (Gate) Captures.Remove(lines); });
    }

    [ResetOnNewSession]
    internal static void Reset()
    {
    }
}

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Lines written to the log while the capture was open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines;
    private readonly Action _close;

    internal LogCapture(List<string> lines, Action close)
    {
        _lines = lines;
        _close = close;
    }

    public IReadOnlyList<string> Lines => _lines;

    public void Dispose() => _close();
}
