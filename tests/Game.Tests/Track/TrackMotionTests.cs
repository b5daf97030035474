using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;
using CoinTower.Game.Stack;
using CoinTower.Game.Track;

namespace CoinTower.Game.Tests.Track;

/// <summary>The things that move or change on the level's clock, and the clock itself.</summary>
public class TrackMotionTests
{
    [Theory]
    // kind, amplitude, period, phase, seconds, expected x offset, expected turn (degrees about the kind's axis)
    [InlineData(MotionKind.Slide, 1.2f, 4f, 0f, 0f, 0f, 0f)]
    [InlineData(MotionKind.Slide, 1.2f, 4f, 0f, 1f, 1.2f, 0f)]
    [InlineData(MotionKind.Slide, 1.2f, 4f, 0f, 3f, -1.2f, 0f)]
    [InlineData(MotionKind.Slide, 1.2f, 4f, 0.25f, 0f, 1.2f, 0f)]
    [InlineData(MotionKind.Pendulum, 30f, 2f, 0f, 0.5f, 0f, 30f)]
    [InlineData(MotionKind.Pendulum, 30f, 2f, 0f, 1.5f, 0f, -30f)]
    [InlineData(MotionKind.Spin, 1f, 4f, 0f, 1f, 0f, 90f)]
    [InlineData(MotionKind.Spin, -1f, 4f, 0f, 1f, 0f, -90f)]
    [InlineData(MotionKind.Spin, 1f, 4f, 0.5f, 0f, 0f, 180f)]
    public void A_mover_is_where_its_clock_says(MotionKind kind, float amplitude, float period, float phase, float seconds, float x, float degrees)
    {
        var (offset, turn) = TrackMover.Offset(kind, amplitude, period, phase, seconds);
        Assert.Equal(x, offset.X, 3);
        var axis = kind == MotionKind.Pendulum ? Vector3.UnitZ : Vector3.UnitY;
        var expected = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(turn, expected)) > 0.9999f, $"{kind} at {seconds} s turned {turn}, expected {degrees} degrees");
    }

    [Fact]
    public void A_mover_poses_its_part_from_its_rest_pose()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Mover");
        var part = new GameObject("Part");
        part.Transform.SetParent(root.Transform, worldPositionStays: false);
        var mover = root.AddComponent<TrackMover>();
        mover.moving = part.Transform;
        mover.restPosition = new Vector3(0f, 3f, 0f);
        mover.amplitude = 0.5f;
        mover.period = 2f;

        mover.PoseAt(0.5f);

        Assert.Equal(new Vector3(0.5f, 3f, 0f), part.Transform.LocalPosition);
    }

    [Theory]
    // count, period (s per value), phase (of the whole cycle), seconds, shown
    [InlineData(3, 1.5f, 0f, 0f, 0)]
    [InlineData(3, 1.5f, 0f, 1.49f, 0)]
    [InlineData(3, 1.5f, 0f, 1.5f, 1)]
    [InlineData(3, 1.5f, 0f, 4.6f, 0)]
    [InlineData(3, 1.5f, 1f / 3f, 0f, 1)]
    [InlineData(2, 0.5f, 0.5f, 0.6f, 0)]
    [InlineData(0, 1f, 0f, 3f, -1)]
    public void A_changing_gate_shows_each_value_for_its_period_in_turn(int count, float period, float phase, float seconds, int shown)
        => Assert.Equal(shown, CyclingGate.IndexAt(count, period, phase, seconds));

    [Fact]
    public void A_changing_gate_holds_the_value_it_shows_with_its_label_and_colour()
    {
        using var host = new HeadlessHost();
        var panel = new GameObject("Panel");
        var gate = panel.AddComponent<Multiplier>();
        var label = panel.AddComponent<WorldLabel>();
        gate.textMesh = label;
        var slab = panel.AddComponent<MeshRenderer>();
        var gain = new Material("gain", Engine.Color.White);
        var loss = new Material("loss", Engine.Color.Black);
        var cycling = panel.AddComponent<CyclingGate>();
        (cycling.gate, cycling.slab, cycling.gainMaterial, cycling.lossMaterial) = (gate, slab, gain, loss);
        cycling.types = new[] { MathOperation.Multiply, MathOperation.Add, MathOperation.Add };
        cycling.adds = new[] { 0, -10, 5 };
        cycling.factors = new[] { 2f, 1f, 1f };
        cycling.period = 1f;

        var seen = new List<(MathOperation, int, float, string, Material?)>();
        foreach (float t in new[] { 0f, 1.2f, 2.5f, 3.1f })
        {
            cycling.ShowAt(t);
            seen.Add((gate.type, gate.toAdd, gate.toMultiplyBy, label.Text, slab.SharedMaterial));
        }

        Assert.Equal(new (MathOperation, int, float, string, Material?)[]
        {
            (MathOperation.Multiply, 0, 2f, "x2", gain),
            (MathOperation.Add, -10, 1f, "-10", loss),
            (MathOperation.Add, 5, 1f, "+5", gain),
            (MathOperation.Multiply, 0, 2f, "x2", gain),
        }, seen);
    }

    [Fact]
    public void The_runner_reaches_a_distance_later_over_a_sticky_strip_and_sooner_over_a_fast_one()
    {
        var none = new List<(float, float, float)>();
        var fast = new List<(float, float, float)> { (10f, 20f, 2f) };
        var sticky = new List<(float, float, float)> { (10f, 20f, 0.5f) };

        Assert.Equal(4f, RunTimeline.SecondsAt(30f, 7.5f, none), 4);
        Assert.Equal(4f - 10f / 15f, RunTimeline.SecondsAt(30f, 7.5f, fast), 4);
        Assert.Equal(4f + 10f / 7.5f, RunTimeline.SecondsAt(30f, 7.5f, sticky), 4);
        Assert.Equal(10f / 7.5f + 5f / 15f, RunTimeline.SecondsAt(15f, 7.5f, fast), 4);
        Assert.Equal((1f, 2f, 1f), (RunTimeline.FactorAt(fast, 9.99f), RunTimeline.FactorAt(fast, 10f), RunTimeline.FactorAt(fast, 20f)));
    }

    [Fact]
    public void The_level_clock_counts_game_time_while_the_run_moves_and_starts_again_at_each_level_load()
    {
        using var host = new HeadlessHost();
        var clock = new GameObject("Clock").AddComponent<LevelClock>();
        for (int i = 0; i < 30; i++) host.StepDelta(1f / 60f);
        Assert.InRange(LevelClock.Now, 0.45f, 0.51f);

        var level = new GameObject("Level").AddComponent<Level>();
        LevelManagerBase.LevelLoadedEvent.Raise(level);

        Assert.Equal(0f, clock.Seconds);
    }
}
