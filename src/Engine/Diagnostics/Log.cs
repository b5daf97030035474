using CoinTower.Engine.Session;

namespace CoinTower.Engine.Diagnostics;

/// <summary>
/// The console log. Every call writes one entry, ended by one newline, to the console and (once the host
/// has opened it) to the log file. Messages keep the rich-text tags the game writes
/// (<c>&lt;color=magenta&gt;STACK EMPTY&lt;/color&gt;</c>): on a terminal they become ANSI colours, in a
/// redirected console and in the log file they stay exactly as written. Warnings and errors are marked
/// "Warning: " and "Error: "; errors go to standard error. Entries below <see cref="FileLevel"/> or
/// <see cref="ConsoleLevel"/> (by default: debug lines) are left out there; captures get every entry. Safe to call from any thread (background loads
/// log); entries from different threads never interleave within a line.
/// </summary>
public static class Log
{
    /// <summary>The log file's name inside the data folder.</summary>
    public const string FileName = "coin-tower.log";

    /// <summary>Size in bytes at which the log file is rolled over to "coin-tower.log.1".</summary>
    public const long DefaultMaxFileBytes = 2L * 1024 * 1024;

    private const string WarningMark = "Warning: ";
    private const string ErrorMark = "Error: ";

    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();
    private static LogFile? s_file;
    private static bool? s_colourOverride;
    private static bool? s_stdoutColours;
    private static bool? s_stderrColours;
    private static LogLevel s_fileLevel = LogLevel.Info;
    private static LogLevel s_consoleLevel = LogLevel.Info;

    /// <summary>Whether entries are also written to the console; true unless a host turns it off.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>The least serious entry the log file gets; <see cref="LogLevel.Info"/> unless a host changes it.</summary>
    public static LogLevel FileLevel
    {
        get { lock (Gate) return s_fileLevel; }
        set { lock (Gate) s_fileLevel = value; }
    }

    /// <summary>The least serious entry the console gets; <see cref="LogLevel.Info"/> unless a host changes it.</summary>
    public static LogLevel ConsoleLevel
    {
        get { lock (Gate) return s_consoleLevel; }
        set { lock (Gate) s_consoleLevel = value; }
    }

    /// <summary>
    /// Forces terminal colours on (true) or off (false); null, the default, uses them exactly when the
    /// output is a terminal, NO_COLOR is unset and TERM is not "dumb".
    /// </summary>
    public static bool? ConsoleColours
    {
        get { lock (Gate) return s_colourOverride; }
        set { lock (Gate) s_colourOverride = value; }
    }

    /// <summary>The full path of the open log file, or null while none is open.</summary>
    public static string? FilePath
    {
        get { lock (Gate) return s_file?.Path; }
    }

    /// <summary>
    /// True when an entry at <paramref name="level"/> would go anywhere (a capture, the open file or the console):
    /// ask before building a message, so a debug line nobody reads costs no string in a frame.
    /// </summary>
    public static bool Writes(LogLevel level)
    {
        lock (Gate) return Captures.Count > 0 || (s_file is not null && level >= s_fileLevel) || (EchoToConsole && level >= s_consoleLevel);
    }

    /// <summary>A line for finding faults, left out of the file and the console unless their level is <see cref="LogLevel.Debug"/>.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes one entry at <paramref name="level"/>; a null message is written as an empty line.</summary>
    public static void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        lock (Gate)
        {
            for (int i = 0; i < Captures.Count; i++) Captures[i].Add(level, message);
            if (level >= s_fileLevel) WriteToFile(level, message);
            if (EchoToConsole && level >= s_consoleLevel) WriteToConsole(level, message);
        }
    }

    /// <summary>Collects every entry written, from any thread, until the returned capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(static c => { lock (Gate) Captures.Remove(c); });
        lock (Gate) Captures.Add(capture);
        return capture;
    }

    /// <summary>
    /// Starts writing entries to <paramref name="path"/> as well (appending; an older file over the size
    /// limit is rolled over first), closing any file open before. The run's first line names the time and,
    /// when given, <paramref name="version"/>. False, with a console warning, when the file cannot be
    /// opened: the log then goes on to the console only.
    /// </summary>
    public static bool OpenFile(string path, long maxBytes = DefaultMaxFileBytes, string? version = null) => OpenFile(path, maxBytes, version, null);

    /// <summary><see cref="OpenFile(string, long, string?)"/> with the file's stream opened by <paramref name="open"/> (tests: a disk that fills up).</summary>
    internal static bool OpenFile(string path, long maxBytes, string? version, Func<string, Stream>? open)
    {
        lock (Gate)
        {
            s_file?.Dispose();
            s_file = null;
            try
            {
                s_file = LogFile.Open(path, maxBytes, open);
                string versionNote = version is null ? "" : $", version {version}";
                s_file.WriteLine($"---- Coin Tower log opened {DateTime.Now:yyyy-MM-dd HH:mm:ss}{versionNote} ----");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                s_file?.Dispose();
                s_file = null;
                WriteToConsole(LogLevel.Warning, $"Could not open the log file \"{path}\" ({e.Message}); logging to the console only.");
                return false;
            }
        }
    }

    /// <summary>Opens <see cref="FileName"/> in the data folder <paramref name="folder"/>; see <see cref="OpenFile"/>.</summary>
    public static bool OpenFileIn(string folder, string? version = null) => OpenFile(Path.Combine(folder, FileName), DefaultMaxFileBytes, version);

    /// <summary>Stops writing to the log file and closes it; the console goes on.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    private static void WriteToFile(LogLevel level, string message)
    {
        if (s_file is null) return;
        try
        {
            s_file.WriteLine(level switch
            {
                LogLevel.Warning => WarningMark + message,
                LogLevel.Error => ErrorMark + message,
                _ => message,
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a vanished folder must not take the game down, nor repeat on every line.
            var path = s_file.Path;
            s_file.Dispose();
            s_file = null;
            WriteToConsole(LogLevel.Warning, $"Could not write the log file \"{path}\" ({e.Message}); logging to the console only.");
        }
    }

    private static void WriteToConsole(LogLevel level, string message)
    {
        bool toError = level == LogLevel.Error;
        var writer = toError ? Console.Error : Console.Out;
        if (!UseColours(toError))
        {
            writer.WriteLine(level switch
            {
                LogLevel.Warning => WarningMark + message,
                LogLevel.Error => ErrorMark + message,
                _ => message,
            });
            return;
        }
        var text = AnsiRichText.ToAnsi(message);
        writer.WriteLine(level switch
        {
            LogLevel.Warning => "\u001b[33m" + WarningMark + "\u001b[0m" + text,
            LogLevel.Error => "\u001b[31m" + ErrorMark + "\u001b[0m" + text,
            _ => text,
        });
    }

    private static bool UseColours(bool stderr)
    {
        if (s_colourOverride is bool forced) return forced;
        if (stderr) return s_stderrColours ??= TerminalAllowsColour() && !Console.IsErrorRedirected;
        return s_stdoutColours ??= TerminalAllowsColour() && !Console.IsOutputRedirected;
    }

    private static bool TerminalAllowsColour()
        => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"))
           && Environment.GetEnvironmentVariable("TERM") != "dumb";

    /// <summary>
    /// The console settings return to their defaults. The log file and open captures stay: they belong to
    /// the process (the host opens the file once; a test's capture may span the session it starts).
    /// </summary>
    [ResetOnNewSession]
    internal static void Reset()
    {
        lock (Gate)
        {
            EchoToConsole = true;
            s_colourOverride = null;
            s_fileLevel = LogLevel.Info;
            s_consoleLevel = LogLevel.Info;
        }
    }
}
