using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using CoinTower.Engine.Diagnostics;

namespace CoinTower.Desktop.Hosting;

/// <summary>
/// What the game leaves behind when it stops on an error nothing else caught: "crash-YYYYMMDD-HHMMSS.txt" in
/// the data folder (local time) with the time, the version, the command line, the system, the error with its
/// stack trace and the last lines of this run's log. The player is told on standard error where it is, and
/// the next start says once, in the log, where the newest report is.
/// </summary>
internal static class CrashReport
{
    public const string FilePrefix = "crash-";
    public const string FileExtension = ".txt";

    /// <summary>The file that remembers which report the log has already pointed at.</summary>
    public const string SeenFileName = "crash-seen.txt";

    /// <summary>How many of the log's last lines go into a report.</summary>
    public const int LogLineCount = 40;

    /// <summary>The line each run's log file starts with; the report's log lines begin after the last one.</summary>
    private const string LogOpenedMark = "---- Coin Tower log opened";

    /// <summary>
    /// Logs the error, writes its report into <paramref name="folder"/> and says where it is on standard error.
    /// Returns the report's path, or null when it could not be written (the whole report then goes to
    /// standard error instead). Never throws.
    /// </summary>
    public static string? Report(string folder, Exception error, IReadOnlyList<string> arguments)
    {
        try
        {
            Log.Error($"Coin Tower stopped on an error it could not handle: {error.GetType().FullName}: {error.Message}");
            string text = Compose(error, arguments, DateTimeOffset.Now, folder, LastLogLines(Log.FilePath, LogLineCount));
            string? path = Write(folder, text, DateTime.Now, out string? problem);
            if (path is not null)
            {
                Log.Error($"A crash report with the details is at {path}");
                return path;
            }
            Log.Error($"Could not write a crash report into {folder} ({problem}); here it is:");
            Console.Error.WriteLine(text);
            return null;
        }
        catch (Exception failure)
        {
            // The report must never hide the error it reports.
            Console.Error.WriteLine($"Coin Tower stopped on an error: {error}");
            Console.Error.WriteLine($"(and could not report it: {failure.Message})");
            return null;
        }
    }

    /// <summary>The report's text.</summary>
    internal static string Compose(Exception error, IReadOnlyList<string> arguments, DateTimeOffset time, string folder, IReadOnlyList<string> logLines)
    {
        var text = new StringBuilder();
        text.Append("Coin Tower crash report\n");
        text.Append("Time: ").Append(time.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)).Append('\n');
        text.Append("Version: ").Append(Version).Append('\n');
        text.Append("Command line: ").Append(QuoteArguments(arguments)).Append('\n');
        text.Append("System: ").Append(RuntimeInformation.OSDescription).Append(", ")
            .Append(RuntimeInformation.FrameworkDescription).Append(", ").Append(RuntimeInformation.ProcessArchitecture).Append('\n');
        text.Append("Data folder: ").Append(folder).Append('\n');
        text.Append("\nThe error:\n").Append(error.ToString().ReplaceLineEndings("\n")).Append('\n');
        text.Append("\nThe last log lines:\n");
        if (logLines.Count == 0) text.Append("(none)\n");
        foreach (var line in logLines) text.Append(line).Append('\n');
        return text.ToString();
    }

    /// <summary>The game's version with the commit it was built from ("unknown" when the build did not know it).</summary>
    internal static string Version => BuildInfo.VersionAndCommit;

    /// <summary>
    /// Writes <paramref name="text"/> to a new report named <paramref name="prefix"/> + <paramref name="localTime"/>;
    /// a second report in the same second gets "-2", "-3", … so none replaces another. Null with the problem when
    /// the disk refused.
    /// </summary>
    internal static string? Write(string folder, string text, DateTime localTime, out string? problem, string prefix = FilePrefix)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            string stem = prefix + localTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            for (int n = 1; ; n++)
            {
                string path = Path.Combine(folder, n == 1 ? stem + FileExtension : $"{stem}-{n}{FileExtension}");
                try
                {
                    using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
                    using var writer = new StreamWriter(stream, new UTF8Encoding(false));
                    writer.Write(text);
                    writer.Flush();
                    stream.Flush(flushToDisk: true);
                    return path;
                }
                catch (IOException) when (File.Exists(path) && n < 1000)
                {
                    // Taken by an earlier report of the same second: try the next name.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// At start-up, with the log open: when <paramref name="folder"/> holds a report the log has not pointed
    /// at yet, logs one line saying where the newest is and remembers it. Returns that report's path, or null.
    /// </summary>
    public static string? AnnounceLast(string folder)
    {
        string? newest = Newest(folder);
        if (newest is null) return null;
        string name = Path.GetFileName(newest);
        string seenPath = Path.Combine(folder, SeenFileName);
        try
        {
            if (File.Exists(seenPath) && File.ReadAllText(seenPath).Trim() == name) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable: say it again rather than never.
        }

        Log.Warning($"The last run stopped on an error; its crash report is at {newest}");
        try
        {
            File.WriteAllText(seenPath, name + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder: the line comes again next time, which is better than losing it.
        }
        return newest;
    }

    /// <summary>The most recently written report in <paramref name="folder"/>, or null when there is none.</summary>
    internal static string? Newest(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return null;
            FileInfo? newest = null;
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles(FilePrefix + "*" + FileExtension))
            {
                if (!IsReportName(file.Name)) continue;
                if (newest is null || file.LastWriteTimeUtc > newest.LastWriteTimeUtc
                    || (file.LastWriteTimeUtc == newest.LastWriteTimeUtc && string.CompareOrdinal(file.Name, newest.Name) > 0))
                    newest = file;
            }
            return newest?.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>"crash-" + eight digits + "-" + six digits (+ "-N") + ".txt": the names reports get, and not the seen file.</summary>
    internal static bool IsReportName(string name)
    {
        if (!name.StartsWith(FilePrefix, StringComparison.Ordinal) || !name.EndsWith(FileExtension, StringComparison.Ordinal)) return false;
        var stamp = name.AsSpan(FilePrefix.Length, name.Length - FilePrefix.Length - FileExtension.Length);
        if (stamp.Length < 15 || stamp[8] != '-') return false;
        for (int i = 0; i < 15; i++)
            if (i != 8 && !char.IsAsciiDigit(stamp[i])) return false;
        if (stamp.Length == 15) return true;
        if (stamp[15] != '-' || stamp.Length == 16) return false;
        foreach (char c in stamp[16..])
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>The last <paramref name="count"/> lines of this run's part of the log file; empty without one.</summary>
    internal static IReadOnlyList<string> LastLogLines(string? logPath, int count)
    {
        if (logPath is null) return Array.Empty<string>();
        try
        {
            using var stream = new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var lines = new Queue<string>(count + 1);
            while (reader.ReadLine() is { } line)
            {
                if (line.StartsWith(LogOpenedMark, StringComparison.Ordinal)) lines.Clear();
                lines.Enqueue(line);
                if (lines.Count > count) lines.Dequeue();
            }
            return lines.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }

    private static string QuoteArguments(IReadOnlyList<string> arguments)
    {
        if (arguments.Count == 0) return "(none)";
        var text = new StringBuilder();
        foreach (var argument in arguments)
        {
            if (text.Length > 0) text.Append(' ');
            bool plain = argument.Length > 0 && argument.AsSpan().IndexOfAny(" \t\"'\\") < 0;
            text.Append(plain ? argument : "\"" + argument.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"");
        }
        return text.ToString();
    }
}
