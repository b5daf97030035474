/*
 * Covers the Manager base class: its Initialized flag, its queue of callbacks and its lookup of a
 * live Instance. Adding a manager does not initialise it; the first host step does, and runs the
 * queue. Callbacks given later run at once. This state is static, so a new HeadlessHost must clear
 * it.
 */
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;

namespace CoinTower.Game.Tests.Core;

/// <summary>
/// Statics of a generic class are separate for each type argument, so this empty type has a flag
/// and queue that GameStateManager does not share.
/// </summary>
public sealed class TestManager : Manager<TestManager>
{
}

public class ManagerTests
{
    [Fact]
    public void Queued_callbacks_run_during_init_after_the_log_line_in_queue_order()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var manager = new GameObject("Manager").AddComponent<TestManager>();
        TestManager.ExecuteAfterInitialization(() => Log.Info("first"));
        // A null callback is accepted and leaves no trace between the two real ones.
        TestManager.ExecuteAfterInitialization(null);
        TestManager.ExecuteAfterInitialization(() => Log.Info("second"));
        Assert.False(TestManager.Initialized);
        Assert.Empty(log.Lines);

        host.Step();

        Assert.True(TestManager.Initialized);
        Assert.Equal(new[] { "TestManager initialized", "first", "second" }, log.Lines);
    }

    [Fact]
    public void After_initialisation_a_callback_runs_before_the_call_returns_and_so_does_one_queued_by_the_chain()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        new GameObject("Manager").AddComponent<TestManager>();
        TestManager.ExecuteAfterInitialization(() =>
        {
            order.Add("queued");
            // The flag is already set while the queue runs, so this nested call runs on the spot,
            // before "queued, end", and is not appended to the queue.
            TestManager.ExecuteAfterInitialization(() => order.Add("queued by the chain"));
            order.Add("queued, end");
        });
        host.Step();

        TestManager.ExecuteAfterInitialization(() => order.Add("late"));
        order.Add("after the call");

        Assert.Equal(new[] { "queued", "queued by the chain", "queued, end", "late", "after the call" }, order);
    }

    /// <summary>
    /// The lookup goes through GameStateManagerBase although the components are GameStateManager.
    /// Once the found object is destroyed the cached reference must not be returned: the second
    /// manager is found, then null.
    /// </summary>
    [Fact]
    public void Instance_is_found_under_its_base_type_and_found_again_after_its_object_is_destroyed()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("First").AddComponent<GameStateManager>();
        var second = new GameObject("Second").AddComponent<GameStateManager>();

        Assert.Same(first, GameStateManagerBase.Instance);
        host.Scene.DestroyImmediate(first.GameObject);
        Assert.Same(second, GameStateManagerBase.Instance);
        host.Scene.DestroyImmediate(second.GameObject);
        Assert.Null(GameStateManagerBase.Instance);
    }

    [Fact]
    public void Instance_skips_inactive_objects()
    {
        using var host = new HeadlessHost();
        var inactive = new GameObject("Inactive");
        inactive.AddComponent<TestManager>();
        inactive.SetActive(false);

        Assert.Null(TestManager.Instance);
    }

    [Fact]
    public void A_new_session_forgets_the_flag_the_queue_and_the_instance()
    {
        using (var host = new HeadlessHost())
        {
            new GameObject("Manager").AddComponent<TestManager>();
            // This host is never stepped, so the callback is still queued when the session ends.
            // If it carried over, the step in the second session would run it and throw.
            TestManager.ExecuteAfterInitialization(() => throw new InvalidOperationException("queued in the old session"));
            Assert.NotNull(TestManager.Instance);
        }
        using (var host = new HeadlessHost())
        {
            Assert.False(TestManager.Initialized);
            Assert.Null(TestManager.Instance);
            new GameObject("Manager").AddComponent<TestManager>();
            host.Step();
            Assert.True(TestManager.Initialized);
        }
    }
}
