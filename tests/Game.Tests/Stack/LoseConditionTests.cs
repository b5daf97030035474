/*
 * Tests how a run ends when the coin stack empties: which ending plays, what it moves, and how
 * many deaths are announced. A test builds a Fixture, normally starts it through Play, which
 * drives the game flow to the run or to the stair climb, then empties the stack with a gate
 * operation, an obstacle or the end of the stairs. It then steps the scene and checks the death
 * count, the AnimatedDeath flag, the ragdoll and the flow's state. The hop tests instead sample
 * the rider and the base frame by frame, using the angle helpers at the bottom.
 */
using System.Numerics;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Character;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.Stack;

public class LoseConditionTests
{
    /// <summary>The stack in the game's flow with its lose condition and a one-limb ragdoll on the rider.</summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// With withFlow false there is no state machine, so Play and State, which both dereference
        /// Scene.Flow, cannot be used; such tests call Scene.Start themselves.
        /// </summary>
        public Fixture(int coins, bool withFlow = true)
        {
            Scene = new StackScene(initialActiveCount: coins, withFlow: withFlow);
            Lose = Scene.AddPart<PlayerLoseCondition>("Lose condition");
            Lose.stack = Scene.Stack;
            Lose.animatedDeath = AnimatedDeath;
            // A quarter of a second is 15 frames at 60 a second, so the tests that run on for 0.5
            // s look at a hop that has already landed. Tests that sample the flight set a longer
            // duration before the hop starts.
            Lose.duration = 0.25f;
            Lose.height = 0.5f;

            Ragdoll = Scene.Character.GameObject.AddComponent<RagdollManager>();
            var limb = new GameObject("Limb");
            limb.Transform.SetParent(Scene.Character, false);
            Limb = limb.AddComponent<Rigidbody>();
            Limb.IsKinematic = true;
            limb.AddComponent<SphereCollider>().Radius = 0.1f;
            // A free torso the limb hangs from, so a push moves the pair instead of turning the limb about a world pin.
            var torso = new GameObject("Torso").AddComponent<Rigidbody>();
            // Without gravity the torso hangs where it was made, so a movement of the limb comes
            // from the push and not from a falling partner.
            torso.UseGravity = false;
            limb.AddComponent<Joint>().ConnectedBody = torso;
            Lose.playerDeath = new PlayerDeath { ragdollManager = Ragdoll, point = HitAboveTopCoin, force = new Vector3(0, 0, 400), radius = 0.05f };

            PlayerLoseCondition.PlayerDiedEvent.Add(() => Deaths++);
        }

        /// <summary>
        /// Offset from the top coin to the push. The radius around that point is only 0.05, so the
        /// limb must be placed by this same offset to be caught by it.
        /// </summary>
        public static readonly Vector3 HitAboveTopCoin = new(0, 0.4f, 0);

        public StackScene Scene { get; }
        public PlayerLoseCondition Lose { get; }
        public RagdollManager Ragdoll { get; }
        public Rigidbody Limb { get; }
        /// <summary>
        /// Starts true, so a test that reads false shows that the ending cleared it. That it also
        /// goes back to true is checked by the test that plays a second run after a ragdoll death.
        /// </summary>
        public BoolVariable AnimatedDeath { get; } = new() { Name = "Animated death", value = true };
        public int Deaths { get; private set; }
        public GameState State => Scene.Flow!.State;

        /// <summary>
        /// Starts the scene before driving the flow, and returns the fixture so that building and
        /// starting fit in one using declaration.
        /// </summary>
        public Fixture Play(GameState state)
        {
            Scene.Start();
            Scene.Flow!.DriveTo(state);
            return this;
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void A_gate_that_empties_the_stack_in_the_run_ends_it_by_animation_without_the_ragdoll()
    {
        using var f = new Fixture(coins: 4).Play(GameState.Gameplay);
        // Takes ten from a stack of four, so the operation overshoots zero and must still count as
        // one emptying.
        f.Scene.Operation<Multiplier>(MathOperation.Add, toAdd: -10).OnCollected();

        Assert.Equal(1, f.Deaths);
        Assert.True(f.AnimatedDeath.Value);
        Assert.False(f.Ragdoll.ragdollEnabled);
        Assert.True(PlayerLoseCondition.isDead);
        Assert.Equal(GameState.LevelFailed, f.State);
    }

    [Fact]
    public void An_obstacle_that_empties_the_stack_in_the_run_throws_the_ragdoll_from_the_former_top_coin()
    {
        using var f = new Fixture(coins: 3).Play(GameState.Gameplay);
        // Read before the hit, because the obstacle takes this coin and the stack has no top
        // afterwards.
        var formerTop = f.Scene.Stack.TopmostCoin!.Position;
        f.Limb.Transform.Position = formerTop + Fixture.HitAboveTopCoin; // only a hit measured from that coin reaches it
        // An obstacle 0.3 high already takes three coins, so 0.45 clears the whole column.
        f.Scene.Obstacle(top: 0.45f);
        f.Scene.Step();

        Assert.Equal(1, f.Deaths);
        Assert.False(f.AnimatedDeath.Value);
        Assert.True(f.Ragdoll.ragdollEnabled);
        Assert.True(PlayerLoseCondition.isDead);
        Assert.Equal(0, f.Scene.Stack.targetCount);
        f.Scene.Step(3);
        // The force points along +Z only, so forward speed shows that the push itself reached the
        // limb, which ragdollEnabled alone would not tell.
        Assert.True(f.Limb.Velocity.Z > 0.5f, $"the limb at the former top coin should be thrown forward, moves at {f.Limb.Velocity}");
        Assert.Equal(GameState.LevelFailed, f.State);
    }

    [Fact]
    public void Knock_offs_in_a_row_that_leave_nothing_announce_one_death()
    {
        // No state machine: the run never ends, so the obstacle keeps knocking at the empty stack.
        using var f = new Fixture(coins: 3, withFlow: false);
        int hits = 0;
        // Counts only knock-offs that end at zero. The first, 3 to 0, gives one hit, so two or
        // more prove that the obstacle struck again while the stack was already empty.
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Add((_, after) => hits += after == 0 ? 1 : 0);
        f.Scene.Start();
        f.Scene.Obstacle(top: 0.45f);
        f.Scene.Step(5);
        Assert.True(hits >= 2, $"the obstacle should have hit the empty stack again, hit {hits} times");
        Assert.Equal(1, f.Deaths);
    }

    [Fact]
    public void A_stair_that_empties_the_stack_makes_the_rider_and_base_hop_one_unit_back_landing_below_the_base()
    {
        using var f = new Fixture(coins: 3).Play(GameState.FinishGameplay);
        // Taken before the hit because the hop moves the base, and the landing is measured from
        // where it stood.
        var basePosition = f.Scene.Tail.Transform.Position;
        f.Scene.Obstacle(top: 0.3f);
        f.Scene.Step();

        Assert.Equal(1, f.Deaths);
        Assert.False(f.AnimatedDeath.Value);
        Assert.False(f.Ragdoll.ragdollEnabled);
        Assert.Equal(GameState.LevelComplete, f.State);
        f.Scene.Host.RunFor(0.5f);
        // One unit back along Z and 0.05 down. Rider and base are both checked against this one
        // point, although they start at different heights.
        var landing = basePosition - Vector3.UnitZ + new Vector3(0, -0.05f, 0);
        AssertNear(landing, f.Scene.Tail.Transform.Position);
        AssertNear(landing, f.Scene.Character.Position);
    }

    [Fact]
    public void Reaching_the_top_of_the_stairs_shatters_the_coins_left_and_hops_one_unit_forward()
    {
        using var f = new Fixture(coins: 6).Play(GameState.FinishGameplay);
        var basePosition = f.Scene.Tail.Transform.Position;
        // The rider is tilted first, since a rider who was already level would pass the final
        // check without being turned.
        f.Scene.Character.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        // The end of the stairs is reported by calling the component directly, so no stairs need
        // to be built or climbed.
        new GameObject("Top").AddComponent<EndOfFinishStairs>().OnEndReached();

        Assert.Equal(1, f.Deaths);
        Assert.True(f.AnimatedDeath.Value);
        Assert.Equal(0, f.Scene.Stack.CurrentlyActive);
        Assert.Equal(1, f.Scene.Log.Count("<color=magenta>STACK EMPTY</color>"));
        Assert.Equal(GameState.LevelComplete, f.State);
        f.Scene.Host.RunFor(0.5f);
        AssertNear(basePosition + Vector3.UnitZ + new Vector3(0, -0.05f, 0), f.Scene.Character.Position);
        // The forward axis has no height when the rider is level; this says nothing about which
        // way the rider faces across the ground.
        Assert.True(Vector3.Transform(Vector3.UnitZ, f.Scene.Character.Rotation).Y is > -1e-4f and < 1e-4f, "the rider lands looking along the level");
    }

    [Fact]
    public void The_level_load_revives_the_player_puts_the_ragdoll_away_and_brings_the_base_home()
    {
        using var f = new Fixture(coins: 3).Play(GameState.Gameplay);
        f.Scene.Obstacle(top: 0.45f).GameObject.Name = "Wall";
        f.Scene.Step();
        // The caption names what Toggle would do next: revive a dead player, kill a living one.
        Assert.Equal("Revive", f.Lose.caption);

        f.Lose.Initialize();
        Assert.False(PlayerLoseCondition.isDead);
        Assert.False(f.Ragdoll.ragdollEnabled);
        Assert.Equal(Vector3.Zero, f.Scene.Tail.Transform.LocalPosition);
        Assert.Equal("Die", f.Lose.caption);
    }

    [Fact]
    public void After_the_top_of_the_stairs_an_obstacle_hitting_the_empty_column_announces_no_second_death()
    {
        // No state machine, so the obstacle check keeps running after the climb has ended.
        using var f = new Fixture(coins: 6, withFlow: false);
        f.Scene.Start();
        new GameObject("Top").AddComponent<EndOfFinishStairs>().OnEndReached();
        // Placed only after the climb has emptied the column, so its hits can find no coins. A
        // second ending by obstacle would show as another death or as AnimatedDeath turned false.
        f.Scene.Obstacle(top: 0.3f);
        f.Scene.Step(5);
        Assert.Equal(1, f.Deaths);
        Assert.True(f.AnimatedDeath.Value);
    }

    [Fact]
    public void The_hop_rises_by_the_jump_curve_goes_straight_to_its_landing_and_turns_the_rider_level_on_the_short_way()
    {
        using var f = new Fixture(coins: 3).Play(GameState.FinishGameplay);
        f.Lose.duration = 0.5f;
        f.Lose.height = 0.4f;
        // The same tilt written as the negated quaternion: the turn must still take the short way.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        f.Scene.Character.Rotation = new Quaternion(-tilt.X, -tilt.Y, -tilt.Z, -tilt.W);
        var start = f.Scene.Character.Position;
        var landing = f.Scene.Tail.Transform.Position - Vector3.UnitZ + new Vector3(0, -0.05f, 0);

        f.Scene.Obstacle(top: 0.3f); // a step that takes every coin: the rider hops back off it
        var samples = new List<(Vector3 Position, float Tilt)>();
        // Half a second is 30 frames, so 40 samples cover the flight and leave some at rest on the
        // landing spot.
        for (int i = 0; i < 40; i++)
        {
            f.Scene.Step();
            samples.Add((f.Scene.Character.Position, Angle(f.Scene.Character.Rotation)));
        }

        var flight = samples.TakeWhile(s => Vector3.Distance(s.Position, landing) > 1e-4f).ToList();
        Assert.True(flight.Count is >= 25 and <= 31, $"half a second at 60 frames a second, took {flight.Count} frames to {samples[^1].Position}, landing at {landing}"); 
        foreach (var (position, _) in flight)
        {
            // Share of the way covered, judged by Z alone: from z 0 to a landing at z -1, a rider
            // at z -0.25 is 0.25 along. The point of the straight line at that share is then
            // compared with the rider, and the height left over is the jump curve's lift.
            float along = (start.Z - position.Z) / (start.Z - landing.Z);
            Assert.InRange(along, -1e-3f, 1f);
            var onLine = start + (landing - start) * along;
            Assert.True(MathF.Abs(position.X - onLine.X) < 1e-3f, $"the hop leaves its line at {position}");
            float lift = position.Y - onLine.Y;
            Assert.InRange(lift, -1e-3f, 0.4f + 1e-3f);
        }
        float highest = flight.Max(s => s.Position.Y - (start.Y + (landing.Y - start.Y) * (start.Z - s.Position.Z) / (start.Z - landing.Z)));
        // The peak may fall between two frames, so the highest sample may stay a little under the
        // full height of 0.4.
        Assert.InRange(highest, 0.38f, 0.401f);
        // Pairs each sample with the next. Turning the long way round would first raise the tilt
        // from 0.6 towards a quarter turn, which this rejects.
        Assert.True(flight.Zip(flight.Skip(1)).All(p => p.Second.Tilt <= p.First.Tilt + 1e-4f), "the rider turns steadily towards level");
        Assert.True(flight[flight.Count / 2].Tilt is > 0.1f and < 0.5f, $"half-way the rider is half turned, {flight[flight.Count / 2].Tilt} rad");
        Assert.True(Vector3.Distance(landing, samples[^1].Position) < 1e-4f);
        Assert.True(samples[^1].Tilt < 1e-3f, "the rider lands looking along the level");
    }

    [Theory]
    [InlineData(false)] // a gate empties the stack in the next run
    [InlineData(true)] // the next run climbs to the top of the stairs
    public void After_a_ragdoll_death_the_next_run_s_end_is_shown_by_the_animation_again(bool reachesTheTop)
    {
        using var f = new Fixture(coins: 3).Play(GameState.Gameplay);
        var wall = f.Scene.Obstacle(top: 0.45f);
        f.Scene.Step();
        Assert.False(f.AnimatedDeath.Value, "an obstacle's death is the ragdoll's");
        // The wall is switched off so that it cannot empty the stack again in the second run and
        // bring back the ragdoll.
        wall.GameObject.SetActive(false);

        LevelFailedUI.RaiseRetryButtonClicked();
        f.Scene.Step();
        if (reachesTheTop)
        {
            f.Scene.Flow!.DriveTo(GameState.FinishGameplay);
            new GameObject("Top").AddComponent<EndOfFinishStairs>().OnEndReached();
        }
        else
        {
            f.Scene.Flow!.DriveTo(GameState.Gameplay);
            f.Scene.Operation<Multiplier>(MathOperation.Add, toAdd: -10).OnCollected();
        }
        Assert.True(f.AnimatedDeath.Value);
        // One death for each run: the ragdoll's in the first and the animated one in the second.
        Assert.Equal(2, f.Deaths);
    }

    [Fact]
    public void The_debug_toggle_kills_the_living_player_and_revives_the_dead_one()
    {
        using var f = new Fixture(coins: 5).Play(GameState.Gameplay);
        f.Lose.Toggle();
        Assert.True(PlayerLoseCondition.isDead);
        Assert.True(f.Ragdoll.ragdollEnabled);
        Assert.Equal(1, f.Deaths);

        f.Lose.Toggle();
        Assert.False(PlayerLoseCondition.isDead);
        Assert.False(f.Ragdoll.ragdollEnabled);
        // Reviving announces nothing, so the count stays at the one death from the first toggle.
        Assert.Equal(1, f.Deaths);
    }

    [Fact]
    public void The_base_hops_with_the_rider_rising_as_high_and_landing_on_the_same_spot()
    {
        using var f = new Fixture(coins: 3).Play(GameState.FinishGameplay);
        f.Lose.duration = 0.5f;
        f.Lose.height = 0.4f;
        // Away from the origin, a landing worked out from local coordinates or from the world's
        // zero would miss the expected spot.
        f.Scene.Player.Transform.Position = new Vector3(1.5f, 2f, 40f); // up the track, away from the origin
        f.Scene.Step(60);
        var riderStart = f.Scene.Character.Position;
        var baseStart = f.Scene.Tail.Transform.Position;
        var landing = baseStart + Vector3.UnitZ + new Vector3(0, -0.05f, 0);
        new GameObject("Top").AddComponent<EndOfFinishStairs>().OnEndReached();
        for (int i = 0; i < 40; i++)
        {
            // The rider's share of the way gives the base's expected place: the same share along
            // the base's own line, raised by the same lift. At s 0.5 the base must be half-way to
            // the landing plus whatever the rider is above its own line.
            float s = (f.Scene.Character.Position.Z - riderStart.Z) / (landing.Z - riderStart.Z);
            var riderLine = riderStart + (landing - riderStart) * s;
            var lift = f.Scene.Character.Position.Y - riderLine.Y;
            var expected = baseStart + (landing - baseStart) * s + new Vector3(0f, lift, 0f);
            AssertNear(expected, f.Scene.Tail.Transform.Position);
            f.Scene.Step();
        }
        AssertNear(landing, f.Scene.Tail.Transform.Position);
    }

    [Theory]
    [InlineData(30f, 40f, 20f)]
    [InlineData(-50f, -120f, 70f)]
    [InlineData(10f, 170f, -35f)]
    public void The_rider_turns_level_along_the_shortest_arc_never_off_it(float pitch, float yaw, float roll)
    {
        using var f = new Fixture(coins: 3).Play(GameState.FinishGameplay);
        f.Lose.duration = 0.5f;
        var start = Engine.MathUtil.Euler(pitch, yaw, roll);
        f.Scene.Character.Rotation = start;
        new GameObject("Top").AddComponent<EndOfFinishStairs>().OnEndReached();
        var samples = new List<Quaternion>();
        for (int i = 0; i < 40; i++)
        {
            samples.Add(f.Scene.Character.Rotation);
            f.Scene.Step();
        }
        var end = f.Scene.Character.Rotation;
        Assert.True(Vector3.Transform(Vector3.UnitZ, end).Y is > -1e-4f and < 1e-4f, "the rider lands looking along the level");
        float whole = Between(start, end);
        foreach (var q in samples)
        {
            // On the shortest arc the two parts add up to the whole, as 0.4 + 0.6 does to 1.0; any
            // rotation off the arc makes the sum larger. The tolerance takes up rounding.
            float detour = Between(start, q) + Between(q, end) - whole;
            Assert.True(detour < 5e-3f, $"the turn leaves the shortest arc by {detour} rad at {q}");
        }
    }

    [Fact]
    public void A_column_without_a_rider_rides_nothing_and_its_end_at_the_top_of_the_stairs_hops_nothing()
    {
        using var f = new Fixture(coins: 6);
        // Cleared before Play, so the scene starts without a rider; the fixture's constructor has
        // already used the character for the ragdoll.
        f.Scene.Stack.character = null;
        f.Play(GameState.FinishGameplay);
        f.Scene.Step(3);
        var basePosition = f.Scene.Tail.Transform.Position;
        new GameObject("Top").AddComponent<EndOfFinishStairs>().OnEndReached();
        f.Scene.Host.RunFor(0.5f);
        Assert.Equal(1, f.Deaths);
        Assert.Equal(GameState.LevelComplete, f.State);
        AssertNear(basePosition, f.Scene.Tail.Transform.Position);
    }

    /// <summary>The angle between two rotations, radians.</summary>
    private static float Between(Quaternion a, Quaternion b)
    {
        a = Quaternion.Normalize(a);
        b = Quaternion.Normalize(b);
        double dot = (double)a.X * b.X + (double)a.Y * b.Y + (double)a.Z * b.Z + (double)a.W * b.W;
        // The dot product of unit quaternions is the cosine of half the angle, hence the doubling:
        // 0.6 rad apart gives cos 0.3, about 0.955, and back to 0.6. The absolute value treats q
        // and -q as the same rotation, and the cap at 1 keeps rounding from turning Acos into NaN.
        return (float)(2.0 * Math.Acos(Math.Min(1.0, Math.Abs(dot))));
    }

    /// <summary>How far a rotation turns the forward axis out of the level, in radians.</summary>
    private static float Angle(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // The height of the turned unit axis is the sine of its slope: a 0.6 rad pitch gives 0.565
        // and back 0.6. Yaw alone gives 0, and up and down count alike.
        return MathF.Asin(Math.Clamp(MathF.Abs(forward.Y), 0f, 1f));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
}
