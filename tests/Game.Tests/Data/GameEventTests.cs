/*
 * Checks how a ParameterlessGameEvent reaches its listeners: the order of answers, registration
 * through enabling, and changes to the listener set while a raise is under way. Listen builds a
 * named listener whose response writes its name to a shared journal, so the journal shows both who
 * answered and in which order. No test steps the host, because raising calls the responses
 * directly.
 */
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Data;

namespace CoinTower.Game.Tests.Data;

public class GameEventTests
{
    /// <summary>
    /// The object stays inactive until the event and responses are set, because enabling the
    /// listener is what registers it with its event. The journal entry is added before the extra
    /// action, so a listener that disables itself in that action is still recorded.
    /// </summary>
    private static ParameterlessGameEventListener Listen(ParameterlessGameEvent gameEvent, string name, List<string> journal, Action<ParameterlessGameEventListener>? also = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var listener = go.AddComponent<ParameterlessGameEventListener>();
        listener.Event = gameEvent;
        listener.Response.Add(listener, l => journal.Add(l.Name));
        if (also is not null) listener.Response.Add(listener, also);
        go.SetActive(true);
        return listener;
    }

    [Fact]
    public void Listeners_answer_from_the_last_registered_to_the_first()
    {
        using var host = new HeadlessHost();
        var gameEvent = new ParameterlessGameEvent();
        var journal = new List<string>();
        Listen(gameEvent, "A", journal);
        Listen(gameEvent, "B", journal);
        Listen(gameEvent, "C", journal);

        gameEvent.Raise();

        Assert.Equal(new[] { "C", "B", "A" }, journal);
    }

    [Fact]
    public void A_listener_is_registered_once_and_only_while_enabled()
    {
        using var host = new HeadlessHost();
        var gameEvent = new ParameterlessGameEvent();
        var journal = new List<string>();
        var listener = Listen(gameEvent, "A", journal);

        listener.Enabled = false;
        gameEvent.Raise();
        listener.Enabled = true;
        // Enabling has already registered the listener, so this second registration must be
        // ignored; otherwise the next raise would write "A" twice.
        gameEvent.RegisterListener(listener);
        gameEvent.Raise();

        Assert.Single(gameEvent.Listeners);
        Assert.Equal(new[] { "A" }, journal);
    }

    [Fact]
    public void Listeners_that_come_and_go_during_a_raise_do_not_disturb_it()
    {
        using var host = new HeadlessHost();
        var gameEvent = new ParameterlessGameEvent();
        var journal = new List<string>();
        var lateGo = new GameObject("Late");
        lateGo.SetActive(false);
        var late = lateGo.AddComponent<ParameterlessGameEventListener>();
        late.Event = gameEvent;
        late.Response.Add(late, l => journal.Add(l.Name));
        var a = Listen(gameEvent, "A", journal);
        // A is created first so that this action can capture it. B answers before A and switches
        // it off, so A must be skipped although it was registered when the raise began.
        Listen(gameEvent, "B", journal, _ => a.Enabled = false);
        Listen(gameEvent, "C", journal, c =>
        {
            c.Enabled = false;
            lateGo.SetActive(true);
        });

        gameEvent.Raise();
        // Late registered during the raise and has to wait for the next one. B must also answer
        // just once, although the removal of C and A shifts the list around it.
        Assert.Equal(new[] { "C", "B" }, journal);

        journal.Clear();
        gameEvent.Raise();
        // Late registered last and so answers first; A and C are still disabled.
        Assert.Equal(new[] { "Late", "B" }, journal);
    }

    [Fact]
    public void Raising_with_no_listeners_or_no_event_does_nothing()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var other = new ParameterlessGameEvent();
        Listen(other, "Listener of another event", journal);
        var silent = new ParameterlessGameEvent();
        Listen(silent, "Gone", journal).Enabled = false; // it was listening, and has left

        silent.Raise();
        new ParameterlessGameEvent().Raise();
        // This raiser has no event assigned, and the call must return without throwing.
        new GameObject("Raiser").AddComponent<ScriptableEventRaiser>().RaiseEvent();

        Assert.Empty(journal);
        Assert.Empty(silent.Listeners);
        Assert.Single(other.Listeners);
    }

    [Fact]
    public void The_raiser_raises_its_event()
    {
        using var host = new HeadlessHost();
        var gameEvent = new ParameterlessGameEvent();
        var journal = new List<string>();
        Listen(gameEvent, "A", journal);
        var raiser = new GameObject("Raiser").AddComponent<ScriptableEventRaiser>();
        raiser.gameEvent = gameEvent;

        raiser.RaiseEvent();

        Assert.Equal(new[] { "A" }, journal);
    }
}
