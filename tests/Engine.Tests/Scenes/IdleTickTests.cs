using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Scenes;

/// <summary>Behaviours that say they need no update or late update for now: skipped while idle, back in their old place when woken.</summary>
public class IdleTickTests
{
    /// <summary>Writes "label:U" and "label:L" into a shared journal; runs a chosen action once in its next update or late update.</summary>
    private sealed class Sleeper : Behaviour
    {
        [Runtime] public List<string>? Journal;
        [Runtime] public string Label = "";
        [Runtime] public Action? InUpdate;
        [Runtime] public Action? InLateUpdate;

        public bool Updates { get => !UpdateIdle; set => UpdateIdle = !value; }
        public bool LateUpdates { get => !LateUpdateIdle; set => LateUpdateIdle = !value; }

        protected override void Update()
        {
            Journal?.Add(Label + ":U");
            var action = InUpdate;
            InUpdate = null;
            action?.Invoke();
        }

        protected override void LateUpdate()
        {
            Journal?.Add(Label + ":L");
            var action = InLateUpdate;
            InLateUpdate = null;
            action?.Invoke();
        }
    }

    private static (HeadlessHost Host, Sleeper[] Sleepers, List<string> Journal) Build(int count)
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var sleepers = Enumerable.Range(0, count)
            .Select(i =>
            {
                var s = new GameObject("S" + i).AddComponent<Sleeper>();
                s.Journal = journal;
                s.Label = ((char)('a' + i)).ToString();
                return s;
            })
            .ToArray();
        host.Step();
        journal.Clear();
        return (host, sleepers, journal);
    }

    private static string Frame(HeadlessHost host, List<string> journal)
    {
        journal.Clear();
        host.Step();
        return string.Join(" ", journal);
    }

    [Fact]
    public void An_idle_behaviour_is_skipped_and_woken_ticks_again_in_its_old_place_among_the_others()
    {
        var (host, s, journal) = Build(4);
        using var _ = host;
        s[1].LateUpdates = false;
        s[2].Updates = false;
        Assert.Equal("a:U b:U d:U a:L c:L d:L", Frame(host, journal));

        s[0].Updates = false;
        s[0].LateUpdates = false;
        s[3].LateUpdates = false;
        Assert.Equal("b:U d:U c:L", Frame(host, journal));

        // Woken in an order other than the one they were switched on in: the frame keeps the first order.
        s[3].LateUpdates = true;
        s[0].LateUpdates = true;
        s[1].LateUpdates = true;
        s[2].Updates = true;
        s[0].Updates = true;
        Assert.Equal("a:U b:U c:U d:U a:L b:L c:L d:L", Frame(host, journal));
    }

    [Fact]
    public void Woken_during_a_walk_it_is_called_there_if_its_turn_has_not_come_else_from_the_next_frame()
    {
        var (host, s, journal) = Build(3);
        using var _ = host;
        s[2].LateUpdates = false;
        s[1].LateUpdates = false;
        s[2].Updates = false;

        // In the late updates, a wakes c (after it in the order): c still has its turn in this walk.
        s[0].InLateUpdate = () => s[2].LateUpdates = true;
        // In the updates, a wakes b's late update, whose walk has not begun: b has it in this frame.
        s[0].InUpdate = () => s[1].LateUpdates = true;
        Assert.Equal("a:U b:U a:L b:L c:L", Frame(host, journal));

        // c wakes a, whose turn has passed: a is back from the next frame. So is a woken by b, just after it.
        s[0].LateUpdates = false;
        s[2].InLateUpdate = () => s[0].LateUpdates = true;
        Assert.Equal("a:U b:U b:L c:L", Frame(host, journal));
        Assert.Equal("a:U b:U a:L b:L c:L", Frame(host, journal));
        s[0].LateUpdates = false;
        s[1].InLateUpdate = () => s[0].LateUpdates = true;
        Assert.Equal("a:U b:U b:L c:L", Frame(host, journal));
        Assert.Equal("a:U b:U a:L b:L c:L", Frame(host, journal));

        // Woken after its turn and idle again before the walk is over: it stays out.
        s[1].InLateUpdate = () => { s[0].LateUpdates = false; s[0].LateUpdates = true; s[0].LateUpdates = false; };
        Assert.Equal("a:U b:U a:L b:L c:L", Frame(host, journal));
        Assert.Equal("a:U b:U b:L c:L", Frame(host, journal));
        s[0].LateUpdates = true;

        // Put to sleep and woken again inside one walk: called as if it had never slept, and never twice.
        s[0].InLateUpdate = () => { s[2].LateUpdates = false; s[2].LateUpdates = true; s[1].LateUpdates = false; s[1].LateUpdates = true; };
        Assert.Equal("a:U b:U a:L b:L c:L", Frame(host, journal));
        s[2].InLateUpdate = () => { s[0].LateUpdates = false; s[0].LateUpdates = true; s[1].LateUpdates = false; s[1].LateUpdates = true; };
        Assert.Equal("a:U b:U a:L b:L c:L", Frame(host, journal));
        Assert.Equal("a:U b:U a:L b:L c:L", Frame(host, journal));
        s[0].InLateUpdate = () => { s[1].LateUpdates = false; s[2].Updates = true; s[2].Updates = false; };
        Assert.Equal("a:U b:U a:L c:L", Frame(host, journal));
        Assert.Equal("a:U b:U a:L c:L", Frame(host, journal));

        // Woken and idle again before the walk is over: it stays out. Said twice, idle is still idle.
        s[0].InLateUpdate = () => { s[1].LateUpdates = true; s[1].LateUpdates = false; s[2].LateUpdates = false; s[2].LateUpdates = false; };
        Assert.Equal("a:U b:U a:L", Frame(host, journal));
        Assert.Equal("a:U b:U a:L", Frame(host, journal));
    }

    [Fact]
    public void Switched_back_on_after_being_woken_in_the_same_walk_it_ticks_once_even_when_it_ends_up_first()
    {
        var (host, s, journal) = Build(2);
        using var _ = host;
        // In b's turn: a, whose turn has passed, is woken (waiting for the walk's end) and switched off and on
        // (back in the list at its end), and b goes: a ends up at the list's front.
        s[1].InLateUpdate = () =>
        {
            s[0].LateUpdates = false;
            s[0].LateUpdates = true;
            s[0].Enabled = false;
            s[0].Enabled = true;
            s[1].Enabled = false;
        };
        Frame(host, journal);
        Assert.Equal("a:U a:L", Frame(host, journal));
    }

    [Fact]
    public void A_behaviour_woken_into_a_full_list_ticks_with_every_other_one()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Sleeper Make(string label, bool active)
        {
            var go = new GameObject(label);
            go.SetActive(active);
            var sleeper = go.AddComponent<Sleeper>();
            sleeper.Journal = journal;
            sleeper.Label = label;
            return sleeper;
        }
        // 32 fill the late updates' list to the brim; the last comes in idle and is woken once they are all there.
        var late = Make("late", active: false);
        late.LateUpdates = false;
        var others = Enumerable.Range(0, 32).Select(i => Make("s" + i, active: true)).ToArray();
        late.GameObject.SetActive(true);
        host.Step();
        late.LateUpdates = true;
        journal.Clear();
        host.Step();
        var expected = others.Select(o => o.Label).Append("late").ToArray();
        Assert.Equal(expected, journal.Where(e => e.EndsWith(":L", StringComparison.Ordinal)).Select(e => e[..^2]).ToArray());
    }

    [Fact]
    public void Idle_is_kept_while_switched_off_and_a_behaviour_woken_while_off_ticks_only_once_back_on()
    {
        var (host, s, journal) = Build(3);
        using var _ = host;
        s[1].LateUpdates = false;
        s[1].Enabled = false;
        s[1].Enabled = true;
        s[2].GameObject.SetActive(false);
        s[2].Updates = false;
        Assert.Equal("a:U b:U a:L", Frame(host, journal));

        s[2].GameObject.SetActive(true);
        s[1].Enabled = false;
        s[1].LateUpdates = true;
        Assert.Equal("a:U a:L c:L", Frame(host, journal));

        // Back on, b joins at the end as any behaviour switched on again does.
        s[1].Enabled = true;
        s[2].Updates = true;
        Assert.Equal("a:U c:U b:U a:L c:L b:L", Frame(host, journal));

        // Switched off and on again during the walk it was woken in: it joins once, not twice.
        s[0].InLateUpdate = () => { s[2].LateUpdates = false; s[2].LateUpdates = true; s[2].Enabled = false; s[2].Enabled = true; };
        Frame(host, journal);
        Assert.Equal("a:U b:U c:U a:L b:L c:L", Frame(host, journal));
    }
}
