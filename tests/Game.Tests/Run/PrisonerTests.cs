/*
 * Checks a figure that swings sideways about its starting place, driven one frame at a time by a
 * headless host. Figure builds the object with its animator and output variable, and the first
 * step then places it at phase zero unless a random start is set. A frame places the figure at
 * sin(phase) × amplitude to its own left, writes cos(phase) to the output and sets "blend" to the
 * reversed sideways speed. The phase moves on after the placement, so frame n shows the phase of n
 * − 1 steps.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Game.Data;
using CoinTower.Game.Run;

namespace CoinTower.Game.Tests.Run;

public sealed class PrisonerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no host is shared between
    /// tests.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Prisoner Figure(float speed = MathF.PI, float amplitude = 2f)
    {
        var go = new GameObject("Prisoner");
        // The place away from the origin and the quarter turn make the figure's own left differ
        // from world −X, so a swing along the wrong axis shows up.
        go.Transform.Position = new Vector3(3, 0, 10);
        go.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var animator = go.AddComponent<Animator>();
        var controller = new AnimatorController("Prisoner").AddFloat("blend");
        controller.AddState("Swing", null);
        animator.controller = controller;
        var prisoner = go.AddComponent<Prisoner>();
        prisoner.animator = animator;
        // Starts at a value no cosine can reach, so reading 1 later proves that the figure wrote
        // it.
        prisoner.output = new FloatVariable { value = 5f };
        prisoner.speed = speed;
        prisoner.amplitude = amplitude;
        return prisoner;
    }

    [Fact]
    public void From_phase_zero_the_figure_starts_at_its_place_with_no_blend()
    {
        var prisoner = Figure();

        _host.Step();

        Assert.Equal(new Vector3(3, 0, 10), prisoner.Transform.Position);
        Assert.Equal(0f, prisoner.animator!.GetFloat("blend"));
        Assert.Equal(1f, prisoner.output!.Value);
    }

    [Fact]
    public void The_figure_swings_to_its_own_left_and_reports_its_sideways_speed_reversed()
    {
        // At π rad/s a quarter swing takes half a second; look a third of the way in, where it moves fast.
        var prisoner = Figure();
        var rotation = prisoner.Transform.Rotation;

        // The eleventh frame shows ten steps of phase: 10 ÷ 60 × π = 30°, so the figure is 1 m to
        // its left and the output is about 0.866.
        _host.Step(11);

        float phase = 10 * Time.FrameDelta * MathF.PI;
        float a = MathF.Sin(phase) * 2f;
        var left = Vector3.Transform(-Vector3.UnitX, rotation);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 10) + left * a, prisoner.Transform.Position) < 1e-3f, $"at {prisoner.Transform.Position}");
        float previous = MathF.Sin(9 * Time.FrameDelta * MathF.PI) * 2f;
        // The offset grew from about 0.908 to 1 m in 1/60 s, so the blend reads about −5.52.
        Assert.Equal(-(a - previous) / Time.FrameDelta, prisoner.animator!.GetFloat("blend"), 2);
        Assert.True(prisoner.animator.GetFloat("blend") < 0f, "moving towards its left while the phase rises reads negative");
        Assert.Equal(rotation, prisoner.Transform.Rotation);
        Assert.Equal(MathF.Cos(phase), prisoner.output!.Value, 4);
    }

    [Fact]
    public void A_paused_frame_keeps_the_last_blend_instead_of_dividing_by_zero()
    {
        var prisoner = Figure();
        _host.Step(10);
        float blend = prisoner.animator!.GetFloat("blend");

        Time.Scale = 0f;
        _host.Step();

        Assert.Equal(blend, prisoner.animator.GetFloat("blend"));
    }

    [Fact]
    public void A_random_start_picks_a_phase_between_zero_and_pi()
    {
        var prisoner = Figure();
        prisoner.randomizeInitialPosition = true;

        _host.Step();

        // The upper bound leaves room for the phase step that the first frame adds after the pick.
        Assert.InRange(prisoner.time, 0f, MathF.PI + MathF.PI * Time.FrameDelta);
    }
}
