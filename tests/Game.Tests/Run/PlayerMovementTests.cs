/*
 * Runs the game headless, frame by frame, to check how the player follows a spline track and
 * steers across it. Flow.Start loads the level and leaves the game in the main menu, while
 * StartRun goes on into gameplay. The tests then feed pointer or key input through the host, step
 * frames and read back the distance, the steering target horzPos and the measured SideOffset.
 * horzPos runs from 0 at the left edge to 1 at the right, so with a road half width of 2 m the
 * offset aimed for is horzPos × 4 − 2. The real offset closes in on that target over several
 * frames.
 */
using System.Numerics;
using CoinTower.Engine.Input;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;
using CoinTower.Game.Run;
using CoinTower.Plugins.Splines;

namespace CoinTower.Game.Tests.Run;

public class PlayerMovementTests
{
    public static TheoryData<string> Tracks => new() { "straight", "curved" };

    /// <summary>
    /// Any name other than "straight" yields the curve, so a mistyped track name does not fail. The
    /// caller owns the scene and has to dispose it.
    /// </summary>
    private static RunScene Scene(string track) => track switch
    {
        "straight" => new RunScene(new Vector3(0, 0, 0), new Vector3(0, 0, 50), new Vector3(0, 0, 100)),
        // A sweeping S-bend that climbs: the player must follow it, not the world axes.
        _ => new RunScene(new Vector3(0, 0, 0), new Vector3(10, 1, 25), new Vector3(-5, 2, 55), new Vector3(20, 0, 90), new Vector3(20, 0, 130)),
    };

    /// <summary>
    /// Passes only while the player is on the centre line, since a sideways offset of 1 mm already
    /// fails it. The distance is arc length along the track, not the spline's own parameter.
    /// </summary>
    private static void OnTrack(RunScene scene, float distance, string what)
    {
        var expected = scene.Track.EvaluatePositionAtUnit(distance, PositionUnits.Distance);
        Assert.True(Vector3.Distance(expected, scene.Player.Transform.Position) < 1e-3f,
            $"{what}: the player should be at {expected} ({distance} m along), is at {scene.Player.Transform.Position}");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void After_a_level_load_the_player_stands_at_the_start_of_the_track_facing_along_it(string track)
    {
        using var scene = Scene(track);
        scene.Flow.Start();

        OnTrack(scene, 0f, "on load");
        var forward = Vector3.Transform(Vector3.UnitZ, scene.Player.Transform.Rotation);
        // The tangent is normalised because its length need not be one, while the rotated Z axis
        // is a unit vector.
        Assert.True(Vector3.Distance(Vector3.Normalize(scene.Track.EvaluateTangent(0f)), forward) < 1e-4f, $"facing {forward}");
        Assert.Equal(0f, scene.Distance.Value);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void In_the_run_the_player_advances_at_the_forward_speed_on_the_centre_line(string track)
    {
        using var scene = Scene(track).StartRun();
        // Whatever distance StartRun covers on its way into gameplay is kept out of the sum below.
        float start = scene.Distance.Value;

        scene.Step(120);

        // 120 frames of 1/60 s at 6 m/s add 12 m.
        Assert.Equal(start + 120 * Time.FrameDelta * 6f, scene.Distance.Value, 2);
        // Each frame places the player before it advances, so the placement is one frame behind.
        OnTrack(scene, scene.Distance.Value - Time.FrameDelta * 6f, "after two seconds");
        Assert.True(MathF.Abs(scene.SideOffset) < 1e-3f, $"off the centre line by {scene.SideOffset}");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_long_drag_takes_the_player_to_the_edge_of_the_road_and_no_further(string track)
    {
        using var scene = Scene(track).StartRun();
        float widest = 0f;

        scene.Flow.Host.Input.Press(new Vector2(270, 300));
        scene.Step();
        for (int i = 0; i < 240; i++)
        {
            // The first pass repeats the press position and moves nothing. After that, 5 pixels ×
            // 0.01 shift the target by 0.05 a frame, so it reaches 1 after ten moves and the rest
            // of the drag pushes against the limit.
            scene.Flow.Host.Input.Move(new Vector2(270 + 5 * i, 300));
            scene.Step();
            // Sampled after every move, because an overshoot in mid-drag would be gone by the time
            // the final offset is checked.
            widest = MathF.Max(widest, MathF.Abs(scene.SideOffset));
        }

        Assert.Equal(1f, scene.Player.horzPos);
        Assert.True(widest <= 2f + 1e-3f, $"the player left the road: {widest} m from the centre");
        Assert.True(scene.SideOffset > 1.99f, $"the player should reach the right edge, is {scene.SideOffset} m right");

        // At −0.4 a frame the target crosses the whole road in three frames; the remaining frames
        // let the smoothed offset catch up, closing a sixth of the gap each time.
        scene.Drag(-40f, 120);
        Assert.Equal(0f, scene.Player.horzPos);
        Assert.True(scene.SideOffset > -2f - 1e-3f && scene.SideOffset < -1.99f, $"the player should reach the left edge, is at {scene.SideOffset}");
    }

    [Fact]
    public void Before_the_run_starts_the_player_stays_at_the_start_and_ignores_drags()
    {
        using var scene = Scene("straight");
        scene.Flow.Start();
        // Off the tap surface, so the drag does not start the run.
        scene.Flow.Tap.GameObject.SetActive(false);

        // If it were obeyed, this drag would move the target by 0.2 a frame and pin it at 1, so an
        // unchanged 0.5 shows the input was ignored.
        scene.Drag(20f, 60);

        Assert.Equal(0f, scene.Distance.Value);
        Assert.Equal(0.5f, scene.Player.horzPos);
        OnTrack(scene, 0f, "in the main menu");
    }

    [Fact]
    public void Where_steering_is_allowed_but_moving_is_not_the_player_steers_on_the_spot()
    {
        using var scene = Scene("straight");
        // The allowed states are flags, so this adds the menu to those that accept input.
        // Permission to move is separate, which is why the distance below stays at zero.
        scene.Flow.StateMachine.userInputAllowedStates |= GameState.MainMenu;
        scene.Flow.Start();
        scene.Flow.Tap.GameObject.SetActive(false);

        scene.Drag(20f, 60);

        Assert.Equal(0f, scene.Distance.Value);
        Assert.True(scene.SideOffset > 1f, $"the player should have moved right, is {scene.SideOffset} m right");
    }

    [Theory]
    [InlineData(60f, 2f)]          // smoothing × frame time = 1: there in one frame
    [InlineData(10f, 2f / 6f)]     // a sixth of the way
    public void The_sideways_offset_follows_the_target_at_the_smoothing_rate(float smoothing, float expectedOffset)
    {
        using var scene = Scene("straight");
        scene.Player.sidewaysSmoothing = smoothing;
        scene.Flow.Start();

        // Setting the target directly bypasses the steering input. A target of 1 means 2 m to the
        // right, and a single frame covers smoothing × 1/60 of that gap: all of it at 60, a third
        // of a metre at 10.
        scene.Player.horzPos = 1f;
        scene.Step();

        Assert.Equal(expectedOffset, scene.SideOffset, 3);
    }

    [Fact]
    public void A_new_level_puts_the_player_back_at_the_start_on_the_centre_line_at_once()
    {
        using var scene = Scene("curved").StartRun();
        scene.Drag(30f, 60);
        scene.Step(60);
        // Proves that the run had left the start, as the reset checks would otherwise pass without
        // a reset.
        Assert.True(scene.Distance.Value > 5f);

        // No frame is stepped after this call, so the load has to reset distance, target and
        // position before it returns.
        scene.Flow.StateMachine.RequestLevelLoad();

        Assert.Equal(0f, scene.Distance.Value);
        Assert.Equal(0.5f, scene.Player.horzPos);
        OnTrack(scene, 0f, "right after the load");
    }

    [Fact]
    public void A_follower_keeps_to_the_centre_line_at_the_players_distance()
    {
        using var scene = Scene("curved");
        var follower = scene.Flow.AddPart<FollowPlayerAlongSpline>("Follower");
        follower.playerMovemenet = scene.Player;
        scene.StartRun();

        scene.Drag(30f, 90);

        // The distance has already advanced past the last placement by one frame, 0.1 m at 6 m/s,
        // so the track is sampled that much further back.
        float placedAt = scene.Distance.Value - Time.FrameDelta * 6f;
        var expected = scene.Track.EvaluatePositionAtUnit(placedAt, PositionUnits.Distance);
        Assert.True(Vector3.Distance(expected, follower.Transform.Position) < 1e-3f, $"follower at {follower.Transform.Position}, centre line at {expected}");
        Assert.True(Engine.MathUtil.Angle(scene.Track.EvaluateOrientationAtUnit(placedAt, PositionUnits.Distance), follower.Transform.Rotation) < 0.1f, "turned like the track");
        // Guards against a follower that merely copies the player's position, which would be
        // nearly 2 m off the centre line here.
        Assert.True(Vector3.Distance(follower.Transform.Position, scene.Player.Transform.Position) > 1f, "the player itself is off to the side");
    }

    [Fact]
    public void On_a_straight_track_a_wall_on_the_left_stops_the_player_three_tenths_from_its_bounds()
    {
        using var scene = Scene("straight").StartRun();
        // A wall from x = −1.5 to −0.5 along z = 5 … 65.
        scene.Obstacle(new Vector3(-1, 0.5f, 35), new Vector3(1, 1, 60));
        // Brings the player at least 12 m along, well inside the wall's stretch, before it steers
        // left.
        scene.Step(120);

        scene.DragUntil(-20f, () => scene.Player.Transform.Position.Z > 40f);

        // The wall's right face at −0.5 plus 0.3 clearance gives −0.2 m, which is a target of 1.8
        // ÷ 4 = 0.45. Without the wall the same drag would end at 0.
        Assert.Equal((-0.5f + 0.3f + 2f) / 4f, scene.Player.horzPos, 4);
        Assert.Equal(-0.2f, scene.SideOffset, 2);
    }

    [Fact]
    public void On_a_curved_track_a_wall_is_measured_across_the_track_where_the_player_is()
    {
        // The track bends from +Z round to +X and runs on along z = 40, far from x = 0.
        using var scene = new RunScene(new Vector3(0, 0, 0), new Vector3(0, 0, 20), new Vector3(20, 0, 40), new Vector3(60, 0, 40), new Vector3(100, 0, 40));
        scene.Speed.value = 20f;
        scene.StartRun();
        // On the player's left (+z when heading along +X): a wall from z = 41 to 42, its near face 1 m off the centre line.
        scene.Obstacle(new Vector3(75, 0.5f, 41.5f), new Vector3(30, 1, 1));
        // The wall spans x = 60 to 90, so steering between 64 and 82 keeps the player beside it
        // throughout.
        Assert.True(scene.Flow.Host.RunUntil(() => scene.Player.Transform.Position.X > 64f, 10f), "the player should reach the wall");

        scene.DragUntil(-20f, () => scene.Player.Transform.Position.X > 82f);

        // The face lies at −1 m across the track, so the player stops at −0.7 m, a target of 1.3 ÷
        // 4 = 0.325. Left is +z on this stretch, hence z = 40.7; measuring along world x would
        // give a wholly different limit.
        Assert.Equal((-1f + 0.3f + 2f) / 4f, scene.Player.horzPos, 4);
        Assert.Equal(-0.7f, scene.SideOffset, 2);
        Assert.Equal(40.7f, scene.Player.Transform.Position.Z, 2);
    }

    /// <summary>
    /// The pixels in each row add up to 30 while the total time differs, so a steering step scaled
    /// by frame length would give different results.
    /// </summary>
    public static TheoryData<float[], float[]> DragSplits => new()
    {
        { new[] { 30f }, new[] { 1f / 60f } },
        { new[] { 15f, 15f }, new[] { 1f / 120f, 1f / 30f } },
        { new[] { 4f, 11f, 6f, 9f }, new[] { 1f / 144f, 1f / 24f, 1f / 90f, 1f / 60f } },
    };

    [Theory]
    [MemberData(nameof(DragSplits))]
    public void A_drag_steers_as_far_however_many_frames_it_takes_and_however_long_they_are(float[] pixels, float[] deltas)
    {
        using var scene = Scene("straight").StartRun();
        var at = new Vector2(270, 300);
        // The press gets a frame of its own, so that the first move is measured from this
        // position.
        scene.Flow.Host.Input.Press(at);
        scene.Step();

        for (int i = 0; i < pixels.Length; i++)
        {
            at.X += pixels[i];
            scene.Flow.Host.Input.Move(at);
            scene.Flow.Host.StepDelta(deltas[i]);
        }

        // 30 pixels × sensitivity 0.01 × sideways speed 60 × 1/60 s: the feel tuned at 60 frames per second.
        Assert.Equal(0.5f + 0.3f, scene.Player.horzPos, 5);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_held_steering_key_steers_as_far_in_the_same_time_at_any_frame_rate(int framesPerSecond)
    {
        using var scene = Scene("straight").StartRun();
        scene.Steering.keySteerSpeed = 0.54f;
        scene.Flow.Host.FrameDelta = 1f / framesPerSecond;

        scene.Flow.Host.Input.PressButton(InputButton.Right);
        // The three rates are even numbers, so the halved frame count is exactly half a second:
        // 15, 30 or 72 frames. The result, 0.77, stays below the limit of 1, which would otherwise
        // hide a difference.
        scene.Step(framesPerSecond / 2);
        scene.Flow.Host.Input.ReleaseButton(InputButton.Right);

        // Half a second at 0.54 road widths per second: what 27 pixels of drag used to steer.
        Assert.Equal(0.5f + 27f * 0.01f * 60f / 60f, scene.Player.horzPos, 4);
    }

    [Fact]
    public void A_drag_while_the_game_is_paused_does_not_steer_then_or_when_the_run_goes_on()
    {
        using var scene = Scene("straight").StartRun();
        var at = new Vector2(270, 300);
        scene.Flow.Host.Input.Press(at);
        scene.Step();

        Time.Scale = 0f;
        at.X += 40f;
        scene.Flow.Host.Input.Move(at);
        // The pointer stays down and moves 40 pixels, worth 0.4 of the road, while time stands
        // still. The frame after the pause then checks that this movement was dropped and not
        // saved up.
        scene.Step(3);
        Time.Scale = 1f;
        scene.Step();

        Assert.Equal(0.5f, scene.Player.horzPos);
    }
}
