using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Game.Stack;
using CoinTower.Tests.Shared;

namespace CoinTower.Game.Tests.Stack;

public class ObjectPoolTests
{
    private static ObjectPoolsManager StartManager(HeadlessHost host)
    {
        var manager = new GameObject("Pools").AddComponent<ObjectPoolsManager>();
        host.Step();
        return manager;
    }

    [Fact]
    public void A_pool_clones_on_first_request_and_reuses_given_back_elements_first_given_back_first()
    {
        using var host = new HeadlessHost();
        var pool = new ObjectPool(GameObject.CreateTemplate("Spark"), dontPool: false);

        var (first, firstNew) = pool.GetElement();
        var (second, _) = pool.GetElement();
        Assert.True(firstNew);
        Assert.True(first.ActiveSelf);
        Assert.NotSame(first, second);

        pool.DeactivateElement(second);
        pool.DeactivateElement(first);
        Assert.False(first.ActiveSelf);
        pool.DeactivateElement(first); // twice: ignored
        pool.DeactivateElement(GameObject.CreateTemplate("Stranger"));

        var (again, againNew) = pool.GetElement();
        Assert.Same(second, again);
        Assert.False(againNew);
        Assert.True(again.ActiveSelf);
        Assert.Same(first, pool.GetElement().element);
        Assert.True(pool.GetElement().newlyCreated);
        Assert.Equal(3, pool.LockedCount);
        Assert.Equal(0, pool.AvailableCount);
    }

    [Theory]
    [InlineData(5, int.MaxValue, 0, 5)]
    [InlineData(5, 2, 0, 2)] // at most two now: the rest on a later call
    [InlineData(5, int.MaxValue, 3, 2)] // three out already count towards the five
    [InlineData(2, int.MaxValue, 3, 0)]
    public void Making_ahead_parks_clones_until_the_pool_holds_the_count_and_requests_then_take_them(int count, int atMost, int outAlready, int made)
    {
        using var host = new HeadlessHost();
        var parking = new GameObject("Parking").Transform;
        var pool = new ObjectPool(GameObject.CreateTemplate("Spark"), dontPool: false);
        for (int i = 0; i < outAlready; i++) pool.GetElement();

        Assert.Equal(made, pool.MakeAhead(count, atMost, parking));
        Assert.Equal(made, pool.AvailableCount);
        Assert.Equal(made, parking.ChildCount);
        for (int i = 0; i < made; i++) Assert.False(parking.GetChild(i).GameObject.ActiveSelf, $"parked clone {i} waits switched off");
        if (made == 0) return;
        var (taken, newlyCreated) = pool.GetElement();
        Assert.False(newlyCreated, "a request takes a clone made ahead");
        Assert.Same(parking.GetChild(0).GameObject, taken);
        Assert.True(taken.ActiveSelf);
    }

    /// <summary>Joins the frame's update walk while it is switched on.</summary>
    private sealed class Ticking : Behaviour
    {
        protected override void Update() { }
    }

    [Fact]
    public void Elements_made_ahead_can_all_be_handed_out_and_given_back_together_without_allocating()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Ticking spark");
        template.AddComponent<Ticking>();
        var parking = new GameObject("Parking").Transform;
        var pool = new ObjectPool(template, dontPool: false);
        Assert.Equal(40, pool.MakeAhead(40, parkUnder: parking));
        var taken = new GameObject[40];

        // All of them out at once for the first time: the lists they join already have room, and so do the pool's.
        long bytes = SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < taken.Length; i++)
            {
                taken[i] = pool.GetElement().element;
                _ = taken[i].Transform.Position;
            }
            for (int i = 0; i < taken.Length; i++) pool.DeactivateElement(taken[i]);
        }, rounds: 1);
        Assert.True(bytes == 0, $"handing out and back 40 elements made ahead allocated {bytes} bytes");
        Assert.Equal(40, pool.AvailableCount);
    }

    /// <summary>Counts how often it was switched on.</summary>
    private sealed class Enables : Behaviour
    {
        public int Count;

        protected override void OnEnable() => Count++;
    }

    [Fact]
    public void Elements_made_ahead_are_switched_on_once_more_only_when_the_pool_is_full_and_never_again()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Counted spark");
        template.AddComponent<Enables>();
        var parking = new GameObject("Parking").Transform;
        var pool = new ObjectPool(template, dontPool: false);

        Assert.Equal(2, pool.MakeAhead(4, atMost: 2, parkUnder: parking));
        for (int i = 0; i < 2; i++) Assert.True(parking.GetChild(i).GameObject.GetComponent<Enables>()!.Count == 1, "not full yet: switched on only as it was cloned");
        Assert.Equal(2, pool.MakeAhead(4, atMost: 2, parkUnder: parking));
        Assert.Equal(0, pool.MakeAhead(4, parkUnder: parking));
        for (int i = 0; i < 4; i++)
            Assert.True(parking.GetChild(i).GameObject.GetComponent<Enables>()!.Count == 2, $"element {i}: cloned, then once more as the pool filled: {parking.GetChild(i).GameObject.GetComponent<Enables>()!.Count}");
    }

    [Fact]
    public void A_no_pool_pool_makes_nothing_ahead()
    {
        using var host = new HeadlessHost();
        var pool = new ObjectPool(GameObject.CreateTemplate("Bubble"), dontPool: true);
        Assert.Equal(0, pool.MakeAhead(4));
        Assert.Equal(0, pool.AvailableCount);
    }

    [Fact]
    public void A_no_pool_pool_clones_every_time_keeps_the_clone_as_it_comes_and_ignores_give_backs()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Bubble");
        template.SetActive(false);
        var pool = new ObjectPool(template, dontPool: true);

        var (a, aNew) = pool.GetElement();
        Assert.True(aNew);
        Assert.False(a.ActiveSelf);
        a.SetActive(true);
        pool.DeactivateElement(a);
        Assert.True(a.ActiveSelf);
        Assert.NotSame(a, pool.GetElement().element);
        Assert.True(pool.DontPool);
        Assert.Equal(0, pool.LockedCount + pool.AvailableCount);
    }

    [Fact]
    public void A_component_pool_hands_out_the_clone_s_component_and_switches_its_object()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Body").AddComponent<Engine.Physics.Rigidbody>();
        var pool = new ComponentPool<Engine.Physics.Rigidbody>(template, dontPool: false);

        var (body, created) = pool.GetElement();
        Assert.True(created);
        Assert.NotSame(template, body);
        Assert.True(body.GameObject.ActiveSelf);
        pool.DeactivateElement(body);
        Assert.False(body.GameObject.ActiveSelf);
        Assert.Same(body, pool.GetElement().element);
    }

    [Fact]
    public void The_manager_keeps_one_pool_per_template_and_gives_back_by_hand()
    {
        using var host = new HeadlessHost();
        var manager = StartManager(host);
        var sparks = GameObject.CreateTemplate("Sparks");
        var smoke = GameObject.CreateTemplate("Smoke");

        Assert.Same(manager.PoolOf(sparks), manager.PoolOf(sparks));
        Assert.NotSame(manager.PoolOf(sparks), manager.PoolOf(smoke));

        var (spark, _) = manager.GetElement(sparks);
        manager.Deactivate(spark);
        Assert.False(spark.ActiveSelf);
        Assert.Same(spark, manager.GetElement(sparks).element);
        Assert.Throws<KeyNotFoundException>(() => manager.Deactivate(GameObject.CreateTemplate("Never handed out")));
        manager.Deactivate(spark);
        Assert.Throws<KeyNotFoundException>(() => manager.Deactivate(spark));
    }

    [Fact]
    public void Timed_elements_go_back_in_the_first_late_tick_at_or_after_their_due_time_and_wait_while_time_stands_still()
    {
        using var host = new HeadlessHost { FrameDelta = 0.1f };
        var manager = StartManager(host);
        var template = GameObject.CreateTemplate("Burst");

        var (now, _) = manager.GetElement(template, 0f);
        var (later, _) = manager.GetElement(template, 0.25f);
        Assert.True(now.ActiveSelf, "out until the late tick");
        host.Step();
        Assert.False(now.ActiveSelf);
        Assert.True(later.ActiveSelf);

        Time.Scale = 0f;
        host.Step(10);
        Assert.True(later.ActiveSelf);
        Time.Scale = 1f;
        host.Step(); // 0.2 s after the request
        Assert.True(later.ActiveSelf);
        host.Step(); // 0.3 s
        Assert.False(later.ActiveSelf);
        Assert.Equal(0, manager.TimedCount);

        // Parked ones are reused; the pool never grows past the two that were out at once.
        manager.GetElement(template, 1f);
        manager.GetElement(template, 1f);
        Assert.Equal(2, manager.PoolOf(template).LockedCount + manager.PoolOf(template).AvailableCount);
    }

    [Fact]
    public void A_timed_element_given_back_by_hand_or_destroyed_leaves_nothing_behind_for_the_late_tick()
    {
        using var host = new HeadlessHost();
        var manager = StartManager(host);
        var template = GameObject.CreateTemplate("Burst");
        var (byHand, _) = manager.GetElement(template, 0.5f);
        var (destroyed, _) = manager.GetElement(template, 0.5f);

        manager.Deactivate(byHand);
        EngineObject.DestroyImmediate(destroyed);
        host.RunFor(1f);
        Assert.Equal(0, manager.TimedCount);
        Assert.False(byHand.ActiveSelf);
    }

    [Fact]
    public void An_element_given_back_by_hand_loses_its_lifetime_so_taken_again_it_stays_out_past_the_old_due_time()
    {
        using var host = new HeadlessHost();
        var manager = StartManager(host);
        var template = GameObject.CreateTemplate("Burst");
        var (burst, _) = manager.GetElement(template, 0.2f);
        manager.Deactivate(burst);
        Assert.Equal(0, manager.TimedCount);

        var (again, _) = manager.GetElement(template);
        Assert.Same(burst, again);
        host.RunFor(0.5f);
        Assert.True(again.ActiveSelf, "an untimed element stays out until it is given back");
    }

    [Fact]
    public void A_timed_element_that_went_back_by_itself_cannot_be_given_back_again_by_hand()
    {
        using var host = new HeadlessHost();
        var manager = StartManager(host);
        var (burst, _) = manager.GetElement(GameObject.CreateTemplate("Burst"), 0.1f);
        host.RunFor(0.3f);
        Assert.False(burst.ActiveSelf);
        Assert.Throws<KeyNotFoundException>(() => manager.Deactivate(burst));
    }

    [Fact]
    public void With_the_clock_stopped_a_lifetime_of_zero_still_ends_in_the_next_late_tick()
    {
        using var host = new HeadlessHost();
        var manager = StartManager(host);
        Time.Scale = 0f;
        var (burst, _) = manager.GetElement(GameObject.CreateTemplate("Burst"), 0f);
        host.Step();
        Assert.False(burst.ActiveSelf);
        Time.Scale = 1f;
    }

    [Fact]
    public void A_burst_stands_at_the_place_asked_unturned_under_the_manager_wherever_the_manager_stands()
    {
        using var host = new HeadlessHost();
        var manager = StartManager(host);
        manager.Transform.SetPositionAndRotation(new System.Numerics.Vector3(5f, 1f, -2f), Engine.MathUtil.Euler(0f, 90f, 0f));
        var burst = manager.SpawnBurst(GameObject.CreateTemplate("Burst"), new System.Numerics.Vector3(1f, 2f, 3f), 1f);

        Assert.Same(manager.Transform, burst.Transform.Parent);
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(1f, 2f, 3f), burst.Transform.Position) < 1e-4f, $"the burst is at {burst.Transform.Position}");
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(System.Numerics.Quaternion.Identity, burst.Transform.Rotation)) > 0.9999f, "a burst is not turned with the manager");
    }

    [Fact]
    public void A_pool_needs_a_template_and_says_which_template_needs_a_scene_to_clone_into()
    {
        Assert.Throws<ArgumentNullException>(() => new ObjectPool(null!, dontPool: false));
        Assert.Throws<ArgumentNullException>(() => new ComponentPool<Engine.Physics.Rigidbody>(null!, dontPool: false));

        var pool = new ObjectPool(GameObject.CreateTemplate("Spark"), dontPool: false);
        var previous = Scene.Current;
        Scene.Current = null;
        try
        {
            var error = Assert.Throws<InvalidOperationException>(() => pool.GetElement());
            Assert.Contains("'Spark'", error.Message);
        }
        finally
        {
            Scene.Current = previous;
        }
    }
}
