namespace CoinTower.Engine.Diagnostics;

/// <summary>
/// The log lines written while the capture was open, from any thread, as the callers wrote them (colour
/// tags kept, no level marker). Opened by <see cref="Log.Capture"/>; dispose it to stop collecting.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly Action<LogCapture> _close;
    private bool _closed;

    internal LogCapture(Action<LogCapture> close) => _close = close;

    /// <summary>The messages so far, oldest first (a snapshot: later lines do not appear in it).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_entries)
            {
                var lines = new string[_entries.Count];
                for (int i = 0; i < lines.Length; i++) lines[i] = _entries[i].Message;
                return lines;
            }
        }
    }

    /// <summary>The lines so far with their levels, oldest first (a snapshot).</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries) return _entries.ToArray();
        }
    }

    /// <summary>How many captured lines are exactly <paramref name="message"/>.</summary>
    public int Count(string message)
    {
        lock (_entries)
        {
            int n = 0;
            foreach (var entry in _entries)
                if (entry.Message == message) n++;
            return n;
        }
    }

    internal void Add(LogLevel level, string message)
    {
        lock (_entries) _entries.Add(new LogEntry(level, message));
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _close(this);
    }
}
