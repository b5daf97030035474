using System.Collections;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Engine.Routines;

/// <summary>A running stepped routine; a handle to stop it or to wait for it from another routine.</summary>
public sealed class Routine
{
    // Made the first time the routine runs another one nested in it: most routines never do.
    private Stack<IEnumerator>? _nested;
    private IEnumerator _current;
    private float _resumeAt;
    private Routine? _waitingFor;
    internal int LastStepFrame;

    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        _current = steps;
        LastStepFrame = -1;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Ends the routine; it never resumes again.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _nested?.Clear();
        Owner.ForgetRoutine(this);
    }

    /// <summary>Advances the routine if what it waits for is over. Returns false once it has ended.</summary>
    internal bool Step()
    {
        if (IsDone) return false;
        LastStepFrame = Time.FrameCount;
        if (_waitingFor is { IsDone: false }) return true;
        _waitingFor = null;
        if (Time.TimeSinceStart < _resumeAt) return true;

        while (true)
        {
            bool moved;
            try
            {
                moved = _current.MoveNext();
            }
            catch
            {
                Stop();
                throw;
            }
            if (IsDone) return false;
            if (!moved)
            {
                if (_nested is null || _nested.Count == 0)
                {
                    Stop();
                    return false;
                }
                _current = _nested.Pop();
                continue;
            }

            switch (_current.Current)
            {
                case null:
                    return true;
                case WaitForSeconds wait:
                    _resumeAt = Time.TimeSinceStart + wait.Seconds;
                    return true;
                case Routine other:
                    _waitingFor = other;
                    return true;
                case IEnumerator inner:
                    (_nested ??= new Stack<IEnumerator>(2)).Push(_current);
                    _current = inner;
                    continue;
                default:
                    return true;
            }
        }
    }
}
