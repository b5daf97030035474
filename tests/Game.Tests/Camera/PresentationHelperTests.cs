/*
 * Tests small presentation components: a scale pulse, a per-renderer colour, a point list kept in
 * range and an orbiting menu camera. The pulse tests share one pattern: build with Pulser, step
 * once so the component starts, call DoPulse, then compare the scale with rest scale × curve
 * value. The colour test rests on a property block shared by all SetColor components, and the
 * orbit tests use a FlowScene because a level load resets the angle.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Camera;
using CoinTower.Game.Tests.Core;
using CoinTower.Plugins.Cameras;

namespace CoinTower.Game.Tests.Camera;

public class PresentationHelperTests
{
    /// <summary>
    /// The rest scale is 2 rather than 1, so a pulse that wrote the curve value without multiplying
    /// it by the rest scale would fail.
    /// </summary>
    private static Pulsate Pulser(float duration, AnimationCurve curve)
    {
        var pulsate = new GameObject("Pick-up").AddComponent<Pulsate>();
        pulsate.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        pulsate.duration = duration;
        pulsate.curve = curve;
        return pulsate;
    }

    [Fact]
    public void A_pulse_scales_by_the_curve_from_its_first_frame_and_ends_exactly_at_the_rest_scale()
    {
        using var host = new HeadlessHost();
        // The curve runs from 1 to 3, so it does not end at the rest scale: the final 2 must come
        // from an explicit restore, as the last curve value would give 6.
        var pulsate = Pulser(0.3f, AnimationCurve.Linear(0f, 1f, 1f, 3f));
        host.Step();

        pulsate.DoPulse();
        Assert.Equal(new Vector3(2f), pulsate.Transform.LocalScale);
        host.Step(6);
        // At a frame of 1/60 s, six steps are 0.1 s, so t = 1/3 and the scale is 2 × (1 + 2/3) ≈
        // 3.33.
        float t = 6f * host.FrameDelta / 0.3f;
        Assert.Equal(2f * (1f + 2f * t), pulsate.Transform.LocalScale.X, 3);

        host.RunFor(0.5f);
        Assert.Equal(new Vector3(2f), pulsate.Transform.LocalScale);
    }

    /// <summary>Starts its pulse from its frame tick, as the column's pick-ups do.</summary>
    private sealed class PulseInUpdate : Behaviour
    {
        public Pulsate? pulsate;
        public bool go;

        protected override void Update()
        {
            // The flag is cleared before the pulse starts, so one request gives one pulse and not
            // one per frame.
            if (!go) return;
            go = false;
            pulsate!.DoPulse();
        }
    }

    [Fact]
    public void Regression_A_pulse_started_in_a_frame_tick_steps_once_in_that_frame()
    {
        using var host = new HeadlessHost();
        var pulsate = Pulser(0.3f, AnimationCurve.Linear(0f, 1f, 1f, 3f));
        var starter = new GameObject("Pick-up trigger").AddComponent<PulseInUpdate>();
        starter.pulsate = pulsate;
        host.Step();

        starter.go = true;
        host.Step();
        // In the starting frame the pulse is still at curve time 0, where the curve is 1. One
        // frame later it is at FrameDelta / 0.3, about 2.22 in scale at 1/60 s.
        Assert.True(pulsate.Transform.LocalScale.X == 2f, $"after its first frame the pulse is at {pulsate.Transform.LocalScale.X}, a second step on");
        host.Step();
        Assert.Equal(2f * (1f + 2f * host.FrameDelta / 0.3f), pulsate.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void An_object_switched_off_halfway_through_a_pulse_is_back_at_its_rest_scale()
    {
        // Column coins are switched off and on again as the column shrinks and grows.
        using var host = new HeadlessHost();
        // The constant curve holds the scale at 3 for the whole half second, so the three frames
        // before and after the switch both fall inside the pulse time. A pulse that survived the
        // switch would show as 3 at the end.
        var pulsate = Pulser(0.5f, AnimationCurve.Constant(0f, 1f, 1.5f));
        host.Step();
        pulsate.DoPulse();
        host.Step(3);

        pulsate.GameObject.SetActive(false);
        Assert.Equal(new Vector3(2f), pulsate.Transform.LocalScale);
        pulsate.GameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(new Vector3(2f), pulsate.Transform.LocalScale);
    }

    [Fact]
    public void Overlapping_pulses_each_run_their_full_length_and_the_newest_writes_the_scale()
    {
        using var host = new HeadlessHost();
        var pulsate = Pulser(0.2f, AnimationCurve.Linear(0f, 1f, 1f, 2f));
        host.Step();
        pulsate.DoPulse();
        host.Step(6);
        // Asks for more pulses than the limit while the first is still running, so going over the
        // limit is covered too. Each new pulse starts at curve value 1, which puts the scale back
        // to 2 at once.
        for (int i = 0; i < Pulsate.MaxConcurrentPulses + 2; i++) pulsate.DoPulse();
        Assert.Equal(new Vector3(2f), pulsate.Transform.LocalScale);

        host.Step(2);
        // Two steps into the newest pulse t is 1/6 at 1/60 s, giving about 2.33. The first pulse
        // is eight steps in and would give about 3.33, so the check tells which one wrote last.
        float t = 2f * host.FrameDelta / 0.2f;
        Assert.Equal(2f * (1f + t), pulsate.Transform.LocalScale.X, 3);
        host.RunFor(0.3f);
        Assert.False(pulsate.IsPulsing);
        Assert.Equal(new Vector3(2f), pulsate.Transform.LocalScale);
    }

    [Fact]
    public void A_pulse_on_an_inactive_object_does_nothing()
    {
        using var host = new HeadlessHost();
        // A curve of 5 would make the scale 10, so a request that was stored and played after
        // reactivation could not be missed.
        var pulsate = Pulser(0.3f, AnimationCurve.Constant(0f, 1f, 5f));
        host.Step();
        pulsate.GameObject.SetActive(false);

        pulsate.DoPulse();
        pulsate.GameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(new Vector3(2f), pulsate.Transform.LocalScale);
    }

    /// <summary>
    /// A zero or negative duration cannot be divided by to get a curve time, so the curve must not
    /// be used. The scale is spoiled to 9 after the start, and DoPulse has to bring back 2 without
    /// a frame.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_pulse_of_no_length_only_restores_the_rest_scale(float duration)
    {
        using var host = new HeadlessHost();
        var pulsate = Pulser(duration, AnimationCurve.Constant(0f, 1f, 5f));
        host.Step();
        pulsate.Transform.LocalScale = new Vector3(9f);

        pulsate.DoPulse();
        Assert.Equal(new Vector3(2f), pulsate.Transform.LocalScale);
    }

    /// <summary>
    /// No step runs before DoPulse, so the pulse has to take the rest scale itself: 2 × 1.5 = 3
    /// during the pulse, and 2 afterwards.
    /// </summary>
    [Fact]
    public void A_pulse_asked_for_before_the_first_start_keeps_the_object_at_its_own_scale()
    {
        using var host = new HeadlessHost();
        var pulsate = Pulser(0.1f, AnimationCurve.Constant(0f, 1f, 1.5f));

        pulsate.DoPulse();
        Assert.Equal(new Vector3(3f), pulsate.Transform.LocalScale);
        host.RunFor(0.3f);
        Assert.Equal(new Vector3(2f), pulsate.Transform.LocalScale);
    }

    /// <summary>
    /// The block is one object reused for every colour, so each renderer has to keep its own
    /// values: changing red to green must not reach the blue coin. The material stays white, as a
    /// write there would tint both.
    /// </summary>
    [Fact]
    public void Two_set_colors_share_one_property_block_but_each_renderer_shows_its_own_colour()
    {
        using var host = new HeadlessHost();
        var material = new Material("Coin", Color.White);
        var red = Tinted("Red coin", material, Color.Red);
        var blue = Tinted("Blue coin", material, Color.Blue);
        host.Step();

        var block = SetColor.SharedPropertyBlock;
        Assert.NotNull(block);
        Assert.Equal(Color.Red, red.renderer!.BaseColorFor(0));
        Assert.Equal(Color.Blue, blue.renderer!.BaseColorFor(0));
        Assert.Equal(Color.White, material.Color);

        red.SetInstanceColor(Color.Green);
        Assert.Same(block, SetColor.SharedPropertyBlock);
        Assert.Equal(Color.Green, red.renderer.BaseColorFor(0));
        Assert.Equal(Color.Blue, blue.renderer.BaseColorFor(0));
        Assert.True(red.renderer.TryGetOverrideColor(ShaderProperty.ToId("_BaseColor"), out _));
    }

    /// <summary>
    /// Renderer and colour are set after AddComponent, so the colour is expected on the renderer
    /// only after the caller's next step.
    /// </summary>
    private static SetColor Tinted(string name, Material material, Color color)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(Vector3.One);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        var set = go.AddComponent<SetColor>();
        set.renderer = renderer;
        set.materialColor = color;
        return set;
    }

    /// <summary>
    /// Each coordinate is limited to −1..1 on its own: (2, −3) becomes (1, −1), and a point already
    /// inside keeps its value. The point is added behind the default ones, which must come through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(2f, -3f, 1f, -1f)]
    [InlineData(0.25f, -0.75f, 0.25f, -0.75f)]
    [InlineData(-1.5f, 1f, -1f, 1f)]
    public void A_painter_point_is_kept_inside_the_unit_square(float x, float y, float expectedX, float expectedY)
    {
        using var host = new HeadlessHost();
        var painter = new GameObject("Painter").AddComponent<Painter>();
        Assert.Equal(new Vector2(-0.5f, 0.5f), painter.points[0]);
        painter.points.Add(new Vector2(x, y));

        painter.OnValidate();
        Assert.Equal(new Vector2(expectedX, expectedY), painter.points[^1]);
        Assert.Equal(new Vector2(0.5f, -0.5f), painter.points[2]);
    }

    [Fact]
    public void The_orbit_camera_turns_at_its_speed_and_starts_again_from_the_authored_angle_on_every_level_load()
    {
        using var flow = new FlowScene();
        var orbit = flow.AddPart<CameraView>("Menu camera");
        var body = orbit.GameObject.AddComponent<OrbitFollow>();
        body.XAxis.Value = 30f;
        var rotation = orbit.GameObject.AddComponent<OrbitCameraRotation>();
        rotation.rotationSpeed = -20f;
        flow.Start();
        // The test never assigns orbitFollow; the component finds the body on its own object at
        // start and stores the angle of 30 as the one to return to.
        Assert.Same(body, rotation.orbitFollow);
        Assert.Equal(30f, rotation.initialAngle);

        flow.Host.RunFor(1f);
        // One second at −20 per second leads from 30 to 10. The margin of 0.5 allows for about one
        // frame of turn, which is 1/3 at 60 frames per second.
        Assert.InRange(body.XAxis.Value, 9.5f, 10.5f);

        flow.LevelManager.LoadLevel();
        Assert.Equal(30f, body.XAxis.Value);
    }

    [Fact]
    public void A_swinging_orbit_camera_sways_within_its_arc_through_both_ends_and_starts_again_from_the_middle_on_a_level_load()
    {
        using var flow = new FlowScene();
        var orbit = flow.AddPart<CameraView>("Menu camera");
        var body = orbit.GameObject.AddComponent<OrbitFollow>();
        body.XAxis.Value = 10f;
        var rotation = orbit.GameObject.AddComponent<OrbitCameraRotation>();
        rotation.rotationSpeed = -20f;
        rotation.swing = 30f;
        flow.Start();

        // The arc is 10 ± 30, so −20 to 40. A pass across its 60 degrees takes at least 3 s at
        // speed 20, and 20 s of frames leave time to reach both ends.
        float least = float.MaxValue, most = float.MinValue;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            float before = body.XAxis.Value;
            flow.Host.Step();
            // No frame may turn further than the speed allows, 20 / 60 ≈ 0.33, which catches a
            // snap or wrap at the ends of the arc.
            Assert.True(MathF.Abs(body.XAxis.Value - before) <= 20f / 60f + 1e-3f, $"frame {frame}: the view jumped from {before} to {body.XAxis.Value}");
            least = MathF.Min(least, body.XAxis.Value);
            most = MathF.Max(most, body.XAxis.Value);
        }
        Assert.InRange(least, -20.01f, -19.5f);
        Assert.InRange(most, 39.5f, 40.01f);

        flow.LevelManager.LoadLevel();
        Assert.Equal(10f, body.XAxis.Value);
        flow.Host.RunFor(0.5f);
        // The speed is negative, so the first movement after a load must lower the angle,
        // whichever way the sway was going before.
        Assert.True(body.XAxis.Value < 10f, $"after a load the sway starts again the way it turns first, at {body.XAxis.Value}");
    }
}
