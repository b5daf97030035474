namespace CoinTower.Editor.Verdict;

/// <summary>
/// Plans verdicts off the main thread: the editor hands in the input after each change (<see cref="Request"/>) and
/// reads <see cref="Latest"/> each frame. Only the newest request is planned; one asked for while another is being
/// planned waits for it, and an older answer never replaces a newer one.
/// </summary>
public sealed class VerdictWorker : IDisposable
{
    private readonly object _gate = new();
    private VerdictInput? _pending;
    private bool _running;
    private bool _disposed;
    private volatile RouteVerdict? _latest;
    private volatile string? _failure;

    /// <summary>The newest verdict planned; null until the first is ready.</summary>
    public RouteVerdict? Latest => _latest;

    /// <summary>Why the last planning failed, if it did (the verdict then stays the one before).</summary>
    public string? Failure => _failure;

    /// <summary>True while a request waits or is being planned.</summary>
    public bool Busy
    {
        get
        {
            lock (_gate) return _running || _pending is not null;
        }
    }

    public void Request(VerdictInput input)
    {
        lock (_gate)
        {
            if (_disposed) return;
            _pending = input;
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Run(), null);
    }

    /// <summary>Waits until nothing is pending (for tests and a host that must have the answer); false after <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Busy)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    private void Run()
    {
        while (true)
        {
            VerdictInput input;
            lock (_gate)
            {
                if (_pending is null || _disposed)
                {
                    _running = false;
                    return;
                }
                input = _pending;
                _pending = null;
            }
            try
            {
                var verdict = VerdictPlanner.Plan(input);
                if (_latest is not { } known || known.Version <= verdict.Version) _latest = verdict;
                _failure = null;
            }
#pragma warning disable CA1031 // A planning fault must not end the editor: it is shown, and the next change tries again.
            catch (Exception e)
#pragma warning restore CA1031
            {
                _failure = e.Message;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _pending = null;
        }
    }
}
