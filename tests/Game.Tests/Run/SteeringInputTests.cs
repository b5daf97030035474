using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Data;
using CoinTower.Game.Run;

namespace CoinTower.Game.Tests.Run;

public sealed class SteeringInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    // Per reference pixel: 0.01 per pixel of the 540-wide test screen, which counts each pixel twice.
    private readonly FloatVariable _sensitivity = new() { value = 0.005f };

    public void Dispose() => _host.Dispose();

    private ScreenSpaceMouseMove Steering()
    {
        var steering = new GameObject("Steering").AddComponent<ScreenSpaceMouseMove>();
        steering.mouseSensitivity = _sensitivity;
        _host.Step();
        return steering;
    }

    [Fact]
    public void A_tap_gives_no_movement_in_any_frame()
    {
        var steering = Steering();

        _host.Input.Tap(new Vector2(200, 300));
        _host.Step();
        Assert.Equal(Vector2.Zero, steering.FrameDelta);
        _host.Step();
        Assert.Equal(Vector2.Zero, steering.FrameDelta);
    }

    [Fact]
    public void A_drag_of_30_pixels_in_one_frame_with_sensitivity_a_hundredth_gives_three_tenths()
    {
        var steering = Steering();
        _host.Input.Press(new Vector2(100, 100));
        _host.Step();
        Assert.Equal(Vector2.Zero, steering.FrameDelta);

        _host.Input.Move(new Vector2(130, 100));
        _host.Step();

        Assert.Equal(0.3f, steering.FrameDelta.X, 5);
        Assert.Equal(0f, steering.FrameDelta.Y);
    }

    [Fact]
    public void A_press_and_a_drag_of_30_pixels_within_one_frame_steer_in_that_frame()
    {
        var steering = Steering();
        _host.Input.Press(new Vector2(100, 100));
        _host.Input.Move(new Vector2(130, 100));
        _host.Step();

        Assert.Equal(0.3f, steering.FrameDelta.X, 5);
        _host.Step();
        Assert.Equal(Vector2.Zero, steering.FrameDelta);
    }

    [Fact]
    public void Releasing_stops_the_movement_and_a_new_press_elsewhere_does_not_jump()
    {
        var steering = Steering();
        _host.Input.Press(new Vector2(100, 100));
        _host.Step();
        _host.Input.Move(new Vector2(150, 100));
        _host.Step();

        _host.Input.Release();
        _host.Step();
        Assert.Equal(Vector2.Zero, steering.FrameDelta);

        _host.Input.Press(new Vector2(400, 500));
        _host.Step();
        Assert.Equal(Vector2.Zero, steering.FrameDelta);

        _host.Input.Move(new Vector2(390, 500));
        _host.Step();
        Assert.Equal(-0.1f, steering.FrameDelta.X, 5);
    }

    [Fact]
    public void A_reader_that_ticks_before_the_steering_still_gets_this_frames_drag()
    {
        var reader = new GameObject("Reader").AddComponent<DragReader>();
        var steering = Steering();
        reader.steering = steering;
        _host.Input.Press(new Vector2(100, 100));
        _host.Step();

        _host.Input.Move(new Vector2(130, 100));
        _host.Step();

        Assert.Equal(0.3f, reader.seen.X, 5);
        Assert.Equal(0.3f, steering.FrameDelta.X, 5);
    }

    [Fact]
    public void A_held_steering_key_steers_at_its_speed_in_road_widths_per_second_and_both_sides_cancel()
    {
        var steering = Steering();
        steering.keySteerSpeed = 0.5f;
        float roadWidths = 0f;

        _host.Input.PressButton(InputButton.Right);
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            roadWidths += steering.FrameSteer;
        }
        _host.Input.PressButton(InputButton.Left);
        _host.Step();

        Assert.Equal(0.5f, roadWidths, 4);
        Assert.Equal(0f, steering.FrameSteer);
        Assert.Equal(Vector2.Zero, steering.FrameDelta);
    }

    public sealed class DragReader : Behaviour
    {
        public ScreenSpaceMouseMove? steering;
        [Runtime] public Vector2 seen;

        protected override void Update()
        {
            if (steering is not null) seen = steering.FrameDelta;
        }
    }
}
