using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Game.Run;
using CoinTower.Plugins.Cameras;

namespace CoinTower.Game.Camera;

/// <summary>
/// Lets the run's camera and the column's sway answer to the runner's speed: on a fast strip the view widens
/// and the column leans further back, on a sticky one the view narrows and the column stands straighter. Both
/// follow the player's <see cref="PlayerMovement.speedFactor"/> smoothed over about <see cref="response"/>
/// seconds; at the ordinary speed they are exactly as authored. Takes the authored values on start. The field of
/// view is scaled from the one the camera has: when another part (the column's framing) set it since this last
/// wrote it, that value is the new base, so the speed widens what the framing chose instead of overwriting it.
/// </summary>
public sealed class SpeedFeel : Behaviour
{
    public PlayerMovement? player;

    /// <summary>The run camera whose field of view widens with the speed.</summary>
    public CameraView? view;

    /// <summary>The column's sway, whose lean grows with the speed.</summary>
    public FakeBobbing? sway;

    /// <summary>Share of the field of view added per unit of speed factor above 1 (taken off below 1).</summary>
    public float fieldOfViewGain = 0.25f;

    /// <summary>Seconds the shown speed takes to come most of the way to the real one.</summary>
    public float response = 0.35f;

    [Runtime] public float shownFactor = 1f;
    private float _fieldOfView;
    private float _written = float.NaN;
    private float _swayAngle;

    protected override void Start()
    {
        if (view is not null) _fieldOfView = view.FieldOfView;
        if (sway is not null) _swayAngle = sway.spring.maxAngle;
    }

    protected override void LateUpdate()
    {
        if (player is null) return;
        float target = player.speedFactor;
        float blend = response > 0f ? Math.Clamp(Time.Delta * 3f / response, 0f, 1f) : 1f;
        shownFactor = target == shownFactor ? target : shownFactor + (target - shownFactor) * blend;
        if (view is not null)
        {
            if (view.FieldOfView != _written) _fieldOfView = view.FieldOfView;
            _written = _fieldOfView * (1f + (shownFactor - 1f) * fieldOfViewGain);
            view.FieldOfView = _written;
        }
        if (sway is not null) sway.spring.maxAngle = _swayAngle * shownFactor;
    }
}
