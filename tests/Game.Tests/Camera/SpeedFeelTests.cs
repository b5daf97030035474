using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Camera;
using CoinTower.Game.Run;
using CoinTower.Plugins.Cameras;

namespace CoinTower.Game.Tests.Camera;

public class SpeedFeelTests
{
    /// <summary>Sets the view's field of view every frame, as the column's framing does while the column grows.</summary>
    private sealed class Framing : Behaviour
    {
        public CameraView? view;
        public float fieldOfView;

        protected override void Update()
        {
            if (view is not null) view.FieldOfView = fieldOfView;
        }
    }

    [Theory]
    [InlineData(1f, 70f)] // the ordinary speed leaves the framing's widening as it is
    [InlineData(2f, 87.5f)] // a fast strip widens what the framing chose
    public void The_speed_scales_the_field_of_view_the_framing_set_instead_of_overwriting_it(float speedFactor, float shown)
    {
        using var host = new HeadlessHost();
        var view = new GameObject("Run camera").AddComponent<CameraView>();
        view.FieldOfView = 60f;
        var player = new GameObject("Player").AddComponent<PlayerMovement>();
        player.Enabled = false;
        player.speedFactor = speedFactor;
        var framing = new GameObject("Framing").AddComponent<Framing>();
        framing.view = view;
        framing.fieldOfView = 70f;
        var feel = new GameObject("Speed feel").AddComponent<SpeedFeel>();
        feel.player = player;
        feel.view = view;
        feel.response = 0f;

        for (int i = 0; i < 3; i++) host.Step();

        Assert.True(Math.Abs(view.FieldOfView - shown) < 1e-3f, $"field of view {view.FieldOfView}, expected {shown}");
    }
}
