using System.Collections.Concurrent;

namespace CoinTower.Content.Levels;

/// <summary>
/// Watches the level files of a <see cref="LevelLibrary"/> for changes while the game runs, off the main thread.
/// A timer polls each file's modification time every <see cref="PollSeconds"/>; a file whose stamp
/// differs from the one last reported counts as changed once the stamp has stayed the same for
/// <see cref="SettleSeconds"/>, so an editor that writes in several steps (truncate, write, rename a temporary file
/// over it) is read once, when it has finished. The settled file is then read and validated on the timer's thread
/// and the outcome queued as one <see cref="LevelFileChange"/> for <see cref="TryTake"/> on the main thread; the
/// same stamp is never reported twice. Only the files found when the library was made are watched; a file
/// deleted counts as a change that fails to read. Polling (rather than a file-system notifier) behaves the same on
/// every file system; a poll with nothing changed costs a status call a file and allocates nothing. (A file system
/// that keeps modification times to the second or coarser could hide a second save within the same second.)
/// </summary>
public sealed class LevelFileWatcher : IDisposable
{
    /// <summary>Seconds between two polls of the files' stamps.</summary>
    public const float PollSeconds = 0.1f;

    /// <summary>Seconds a changed stamp must stay the same before the file is read.</summary>
    public const float SettleSeconds = 0.25f;

    private readonly LevelLibrary _library;
    private readonly ConcurrentQueue<LevelFileChange> _changes = new();
    private readonly Dictionary<string, DateTime> _reported = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (DateTime Stamp, int Polls)> _seen = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly int _settlePolls = (int)MathF.Ceiling(SettleSeconds / PollSeconds);
    private Timer? _timer;

    /// <summary>Takes every file's stamp now, as the baseline later stamps are compared with; polls only once <see cref="Start"/> is called.</summary>
    public LevelFileWatcher(LevelLibrary library)
    {
        _library = library;
        foreach (var name in library.Names) _reported[name] = Stamp(library.FileOf(name));
    }

    /// <summary>Starts the timer; polls run on the thread pool until <see cref="Dispose"/>, or until nothing holds the watcher.</summary>
    public void Start()
    {
        lock (_gate)
        {
            if (_timer is not null) return;
            // The timer holds the watcher weakly: a watcher nobody keeps (a world let go without being switched off,
            // as tests do) is collected, and with it the timer, instead of polling for the rest of the process.
            _timer = new Timer(static state =>
            {
                if (((WeakReference<LevelFileWatcher>)state!).TryGetTarget(out var watcher)) watcher.OnTimer();
            }, new WeakReference<LevelFileWatcher>(this), TimeSpan.FromSeconds(PollSeconds), Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>The oldest change not yet taken. Main thread, once per frame; allocates nothing when there is none.</summary>
    public bool TryTake(out LevelFileChange change) => _changes.TryDequeue(out change);

    /// <summary>
    /// One poll: compares every file's stamp with the last one reported, and reads and queues each file that
    /// changed and has settled. The timer calls it; a test may call it directly instead of starting the timer.
    /// </summary>
    public void Poll()
    {
        lock (_gate)
        {
            var names = _library.Names;
            for (int i = 0; i < names.Count; i++)
            {
                string name = names[i];
                var stamp = Stamp(_library.FileOf(name));
                if (stamp == _reported[name])
                {
                    _seen.Remove(name);
                    continue;
                }
                int polls = _seen.TryGetValue(name, out var seen) && seen.Stamp == stamp ? seen.Polls + 1 : 0;
                if (polls < _settlePolls)
                {
                    _seen[name] = (stamp, polls);
                    continue;
                }
                _seen.Remove(name);
                _reported[name] = stamp;
                _changes.Enqueue(Read(name));
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _timer?.Dispose();
            _timer = null;
        }
    }

    private LevelFileChange Read(string name)
    {
        var verdict = _library.Check(name);
        return verdict.IsValid
            ? new LevelFileChange(name, verdict.Level, null)
            // A verdict that refuses a file names at least one problem.
            : new LevelFileChange(name, null, string.Join(Environment.NewLine, verdict.Lines()), $"{verdict.Problems[0].Place}: {verdict.Problems[0].Reason}");
    }

    private void OnTimer()
    {
        try
        {
            Poll();
        }
        catch (Exception e)
        {
            // An error on a timer thread would end the process; a watcher that failed once tries again next poll.
            CoinTower.Engine.Diagnostics.Log.Warning($"Watching the level files failed: {e.Message}");
        }
        lock (_gate) _timer?.Change(TimeSpan.FromSeconds(PollSeconds), Timeout.InfiniteTimeSpan);
    }

    /// <summary>What tells one version of a file from another: its modification time; the year 1601 when it is missing.</summary>
    private static DateTime Stamp(string file)
    {
        try
        {
            return File.GetLastWriteTimeUtc(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DateTime.MinValue;
        }
    }
}
