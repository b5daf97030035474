using System.Numerics;
using CoinTower.Plugins.Cameras;

namespace CoinTower.Plugins.Tests.Cameras;

public class CameraDirectorTests
{
    [Fact]
    public void The_highest_priority_camera_is_shown_and_among_equals_the_one_enabled_last()
    {
        using var rig = new CameraRig();
        rig.Director.DefaultBlend = 0f;
        var low = rig.Fixed("Low", new Vector3(1f, 0f, 0f), priority: 5);
        var high = rig.Fixed("High", new Vector3(2f, 0f, 0f), priority: 20);
        rig.Host.Step();
        Assert.Same(high, rig.Director.ActiveCameraView);
        Assert.Equal(new Vector3(2f, 0f, 0f), rig.Camera.Transform.Position);

        var rival = rig.Fixed("Rival", new Vector3(3f, 0f, 0f), priority: 20);
        rig.Host.Step();
        Assert.Same(rival, rig.Director.ActiveCameraView);

        rival.GameObject.SetActive(false);
        high.GameObject.SetActive(false);
        rig.Host.Step();
        Assert.Same(low, rig.Director.ActiveCameraView);
        Assert.Equal(new Vector3(1f, 0f, 0f), rig.Camera.Transform.Position);
    }

    [Fact]
    public void Switching_cameras_blends_from_the_old_view_to_the_new_one_over_the_blend_time_eased()
    {
        using var rig = new CameraRig();
        rig.Director.DefaultBlend = 0.5f;
        var first = rig.Fixed("First", new Vector3(0f, 0f, 0f));
        first.FieldOfView = 40f;
        rig.Host.Step();
        Assert.False(rig.Director.IsBlending, "the first camera is cut to");
        Assert.Equal(40f, rig.Camera.FieldOfView, 3);

        var second = rig.Fixed("Second", new Vector3(10f, 0f, 0f));
        second.FieldOfView = 80f;
        rig.Host.Step();
        Assert.True(rig.Director.IsBlending);
        Assert.Equal(0f, rig.Camera.Transform.Position.X, 3);

        rig.Host.StepDelta(0.25f);
        Assert.Equal(5f, rig.Camera.Transform.Position.X, 2);
        Assert.Equal(60f, rig.Camera.FieldOfView, 2);

        rig.Host.StepDelta(0.125f);
        float eased = 0.75f * 0.75f * (3f - 2f * 0.75f);
        Assert.Equal(10f * eased, rig.Camera.Transform.Position.X, 2);

        rig.Host.StepDelta(0.125f);
        Assert.False(rig.Director.IsBlending, "the blend is over after its time");
        Assert.Equal(new Vector3(10f, 0f, 0f), rig.Camera.Transform.Position);
        Assert.Equal(80f, rig.Camera.FieldOfView, 3);
    }

    [Fact]
    public void A_camera_being_left_keeps_moving_under_the_blend_while_it_stays_enabled()
    {
        using var rig = new CameraRig();
        var (run, _) = rig.Orbit("Run", new Vector3(0f, 0f, -5f));
        rig.Host.Step();
        var fail = rig.Fixed("Fail", new Vector3(0f, 0f, -5f), priority: 20);
        fail.BlendIn = 1f;
        rig.Host.Step();

        rig.Target.Position = new Vector3(0f, 0f, 100f);
        rig.Host.StepDelta(0.25f);
        rig.Host.StepDelta(0.25f);
        // Half way (eased 0.5) between the run camera, now at z 95, and the fixed one at z −5.
        Assert.Equal(45f, rig.Camera.Transform.Position.Z, 1);
        Assert.Equal(new Vector3(0f, 0f, 95f), run.Transform.Position);
    }

    [Fact]
    public void A_switch_in_the_middle_of_a_blend_starts_again_from_what_the_screen_shows()
    {
        using var rig = new CameraRig();
        rig.Director.DefaultBlend = 1f;
        rig.Fixed("A", new Vector3(0f, 0f, 0f));
        rig.Host.Step();
        var b = rig.Fixed("B", new Vector3(10f, 0f, 0f));
        rig.Host.Step();
        rig.Host.StepDelta(0.25f);
        rig.Host.StepDelta(0.25f);
        Assert.Equal(5f, rig.Camera.Transform.Position.X, 2);

        rig.Fixed("C", new Vector3(5f, 10f, 0f));
        rig.Host.Step();
        Assert.Equal(new Vector3(5f, 0f, 0f), rig.Camera.Transform.Position);
        b.GameObject.SetActive(false);
        for (int i = 0; i < 4; i++) rig.Host.StepDelta(0.25f);
        Assert.Equal(new Vector3(5f, 10f, 0f), rig.Camera.Transform.Position);
    }

    [Fact]
    public void Without_any_virtual_camera_the_main_camera_is_left_alone()
    {
        using var rig = new CameraRig();
        rig.Camera.Transform.Position = new Vector3(7f, 8f, 9f);
        rig.Host.Step(3);
        Assert.Null(rig.Director.ActiveCameraView);
        Assert.Equal(new Vector3(7f, 8f, 9f), rig.Camera.Transform.Position);
    }
}
