/*
 * Runs iterator methods as routines on a bare behaviour and steps frames by hand through a
 * headless host. The iterators write into a list passed in by the test, and that list shows how
 * far they got. The host is created first in each test, because the new objects join the scene it
 * makes current.
 */
using System.Collections;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Engine.Tests.Routines;

/// <summary>Routines at their edges: deep nesting, yields the runner does not know, and a routine that throws.</summary>
public class RoutineEdgeTests
{
    private sealed class Owner : Behaviour
    {
    }

    private static IEnumerator Level(List<string> journal, string name, IEnumerator? inner)
    {
        journal.Add(name + " in");
        if (inner is not null) yield return inner;
        yield return null;
        journal.Add(name + " out");
    }

    [Fact]
    public void Routines_nested_three_deep_each_go_on_after_the_one_inside_them_ends()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Owner").AddComponent<Owner>();
        var journal = new List<string>();
        // Building the nested iterators logs nothing: a C# iterator runs none of its body before
        // the first MoveNext. So "middle in" can only appear once the runner has taken the middle
        // iterator from the outer one's yield.
        var routine = owner.StartRoutine(Level(journal, "outer", Level(journal, "middle", Level(journal, "inner", null))));
        host.Step(5);

        Assert.Equal(new[] { "outer in", "middle in", "inner in", "inner out", "middle out", "outer out" }, journal);
        Assert.True(routine.IsDone);
    }

    private static IEnumerator YieldsOddValues(List<int> frames)
    {
        frames.Add(Time.FrameCount);
        yield return 42;
        frames.Add(Time.FrameCount);
        yield return "anything";
        frames.Add(Time.FrameCount);
    }

    [Fact]
    public void A_yield_of_a_value_the_runner_does_not_know_waits_one_frame()
    {
        using var host = new HeadlessHost();
        host.Step();
        var owner = new GameObject("Owner").AddComponent<Owner>();
        var frames = new List<int>();
        owner.StartRoutine(YieldsOddValues(frames));
        host.Step(3);
        // If the first entry is frame n, the list must read n, n+1, n+2: the number and the string
        // each cost one frame.
        Assert.Equal(3, frames.Count);
        Assert.Equal(new[] { frames[0] + 1, frames[0] + 2 }, frames.Skip(1));
    }

    private static IEnumerator ThrowsOnItsSecondStep(List<int> steps)
    {
        steps.Add(1);
        yield return null;
        steps.Add(2);
        throw new InvalidOperationException("the hop broke");
    }

    [Fact]
    public void A_routine_that_throws_is_stopped_and_never_resumed()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Owner").AddComponent<Owner>();
        var steps = new List<int>();
        var routine = owner.StartRoutine(ThrowsOnItsSecondStep(steps));
        // The exception comes out of Step itself, so it has to be caught here before the routine's
        // state can be checked.
        Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.True(routine.IsDone);
        host.Step(2);
        Assert.Equal(new[] { 1, 2 }, steps);
    }
}
