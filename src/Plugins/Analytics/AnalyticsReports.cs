using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Session;

namespace CoinTower.Plugins.Analytics;

/// <summary>
/// The game's analytics reports: two calls, game started and game finished. Each call is kept in
/// <see cref="Recorded"/>, written to the log as a debug line with its JSON, and, once the host has called
/// <see cref="Open"/> with the data folder, appended to <see cref="AnalyticsFile.FileName"/> there. A disk
/// that refuses the write costs one warning (and one more line when writing works again); the game never
/// sees an exception from here. With <see cref="WritesInBackground"/> (the desktop's setting) the appends run on a
/// worker thread, one after another in the order of the reports, so the frame that reports does not wait for the
/// disk; <see cref="Close"/> and <see cref="WaitForWrites"/> wait for them.
/// </summary>
public static class AnalyticsReports
{
    /// <summary>How many of the latest reports <see cref="Recorded"/> keeps.</summary>
    public const int RecordedLimit = 1024;

    private static readonly object Gate = new();
    private static readonly List<AnalyticsEvent> s_recorded = new();
    private static readonly List<AnalyticsEvent> s_unwritten = new();
    private static AnalyticsFile? s_file;
    private static bool s_failing;
    private static bool s_background;
    // The last append queued on the worker; each waits for the one before it, so the record keeps the reports' order.
    private static Task s_lastWrite = Task.CompletedTask;

    /// <summary>When true, reports are appended on a worker thread; off until the host turns it on, and again after <see cref="Close"/>.</summary>
    public static bool WritesInBackground
    {
        get { lock (Gate) return s_background; }
        set { lock (Gate) s_background = value; }
    }

    /// <summary>Waits until every report queued for the worker has been appended (or refused).</summary>
    public static void WaitForWrites()
    {
        Task last;
        lock (Gate) last = s_lastWrite;
        last.Wait();
    }

    /// <summary>The record on disk, or null while reports are kept in memory only.</summary>
    public static string? FilePath
    {
        get { lock (Gate) return s_file?.Path; }
    }

    /// <summary>The reports made in this session, oldest first (at most <see cref="RecordedLimit"/>).</summary>
    public static IReadOnlyList<AnalyticsEvent> Recorded
    {
        get { lock (Gate) return s_recorded.ToArray(); }
    }

    /// <summary>Appends every later report to the record in <paramref name="dataFolder"/>. Creates nothing yet.</summary>
    public static void Open(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        WaitForWrites();
        lock (Gate)
        {
            s_file?.Dispose();
            s_file = new AnalyticsFile(Path.Combine(Path.GetFullPath(dataFolder), AnalyticsFile.FileName));
            s_failing = false;
            s_unwritten.Clear();
        }
    }

    /// <summary>Stops writing to disk; later reports are kept in memory only.</summary>
    public static void Close()
    {
        WaitForWrites();
        lock (Gate)
        {
            s_file?.Dispose();
            s_file = null;
            s_unwritten.Clear();
            s_background = false;
        }
    }

    /// <summary>Reports that a level started; <paramref name="levelNumber"/> is the level as text.</summary>
    public static void GameStarted(string levelNumber)
        => Report(new AnalyticsEvent(AnalyticsEvent.GameStartedName, levelNumber ?? string.Empty, null, null, DateTimeOffset.UtcNow));

    /// <summary>
    /// Reports that a level was left from its end screen: complete or failed, the score (the player's coin
    /// total) and the level as text. No further event properties are sent.
    /// </summary>
    public static void GameFinished(bool levelComplete, float score, string levelNumber)
        => Report(new AnalyticsEvent(AnalyticsEvent.GameFinishedName, levelNumber ?? string.Empty, levelComplete, score, DateTimeOffset.UtcNow));

    private static void Report(AnalyticsEvent analyticsEvent)
    {
        if (Log.Writes(LogLevel.Debug)) Log.Debug("Analytics: " + AnalyticsFile.ToJson(analyticsEvent));
        lock (Gate)
        {
            if (s_recorded.Count == RecordedLimit) s_recorded.RemoveAt(0);
            s_recorded.Add(analyticsEvent);
            if (s_file is null) return;
            if (s_unwritten.Count == RecordedLimit) s_unwritten.RemoveAt(0);
            s_unwritten.Add(analyticsEvent);
            if (!s_background)
            {
                WriteUnwritten(s_file);
                return;
            }
            var file = s_file;
            s_lastWrite = s_lastWrite.ContinueWith(_ => WriteUnwrittenInBackground(file), TaskScheduler.Default);
        }
    }

    /// <summary>
    /// On the worker: appends the reports waiting for <paramref name="file"/>, oldest first, taking the lock only
    /// between appends, so a report made meanwhile never waits for the disk.
    /// </summary>
    private static void WriteUnwrittenInBackground(AnalyticsFile file)
    {
        while (true)
        {
            AnalyticsEvent next;
            lock (Gate)
            {
                if (s_file != file || s_unwritten.Count == 0) return;
                next = s_unwritten[0];
            }
            int cut;
            try
            {
                cut = file.Append(next);
            }
            catch (Exception e) when (IsRefusal(e))
            {
                lock (Gate) ReportRefusal(file, e);
                return;
            }
            lock (Gate)
            {
                if (s_unwritten.Count > 0 && ReferenceEquals(s_unwritten[0], next)) s_unwritten.RemoveAt(0);
                ReportCut(file, cut);
                ReportWorking(file);
            }
        }
    }

    /// <summary>Whether <paramref name="e"/> is the disk or the system refusing a write, which costs a warning rather than the game.</summary>
    private static bool IsRefusal(Exception e)
        => e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private static void ReportCut(AnalyticsFile file, int cut)
    {
        if (cut > 0)
            Log.Warning($"The analytics record \"{file.Path}\" ended in an unfinished line; its {cut} bytes were removed before the next report.");
    }

    private static void ReportWorking(AnalyticsFile file)
    {
        if (s_failing) Log.Info($"Analytics reports are written to \"{file.Path}\" again.");
        s_failing = false;
    }

    private static void ReportRefusal(AnalyticsFile file, Exception e)
    {
        if (!s_failing)
            Log.Warning($"Could not write the analytics report to \"{file.Path}\" ({e.Message}); reports wait in memory and are written with the next one that gets through.");
        s_failing = true;
    }

    /// <summary>Writes the reports that have not reached the disk yet, oldest first, stopping at the first refusal.</summary>
    private static void WriteUnwritten(AnalyticsFile file)
    {
        try
        {
            while (s_unwritten.Count > 0)
            {
                int cut = file.Append(s_unwritten[0]);
                s_unwritten.RemoveAt(0);
                ReportCut(file, cut);
            }
            ReportWorking(file);
        }
        catch (Exception e) when (IsRefusal(e))
        {
            ReportRefusal(file, e);
        }
    }

    /// <summary>
    /// A new session starts with no reports in memory. The record on disk belongs to the process and stays
    /// open, so one run of several sessions (the headless report) keeps one file.
    /// </summary>
    [ResetOnNewSession]
    private static void Reset()
    {
        WaitForWrites();
        lock (Gate)
        {
            s_recorded.Clear();
            // Reports still waiting for the disk are kept: they belong to the record, not to the session.
            if (s_file is not null && s_unwritten.Count > 0) WriteUnwritten(s_file);
        }
    }
}
