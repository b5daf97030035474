using CoinTower.Engine.Timing;

namespace CoinTower.Engine.Routines;

/// <summary>Resumes the scene's routines once per frame, after the frame ticks.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new(64);

    public int Count => _routines.Count;

    /// <summary>Runs the routine to its first yield and keeps it if it has more steps.</summary>
    public void Add(Routine routine)
    {
        if (routine.Step()) _routines.Add(routine);
    }

    public void ResumeAll()
    {
        int frame = Time.FrameCount;
        // Routines started while this walk runs have already taken their first step; they are appended and
        // skipped by the frame check.
        for (int i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (routine.IsDone || routine.LastStepFrame == frame) continue;
            routine.Step();
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    public void Clear() => _routines.Clear();
}
