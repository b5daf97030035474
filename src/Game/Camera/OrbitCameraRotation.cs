using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;
using CoinTower.Plugins.Cameras;

namespace CoinTower.Game.Camera;

/// <summary>
/// Slowly turns an orbiting camera view round its target (the main menu's view of the character) by
/// advancing the orbit's horizontal axis value every frame, and puts it back at the authored angle on every
/// level load. With a <see cref="swing"/> it sways to and fro within that many degrees either side of the
/// authored angle instead of going all the way round, so a view of the road ahead never turns away from it.
/// The axis value is in degrees; the camera package wraps it.
/// </summary>
public sealed class OrbitCameraRotation : ReinitializedOnLevelLoad
{
    /// <summary>The orbiting camera; found on this object on creation when not assigned.</summary>
    public CameraView? cameraView;

    /// <summary>The camera's orbiting body, which holds the horizontal axis value; found on creation when not assigned.</summary>
    public OrbitFollow? orbitFollow;

    /// <summary>Axis units (degrees) added per second of game time; with a swing, its speed through the middle.</summary>
    public float rotationSpeed = -0.1f;

    /// <summary>Factor on <see cref="rotationSpeed"/>: 1 as authored, less for reduced motion.</summary>
    public float speedScale = 1f;

    /// <summary>Degrees either side of the authored angle that the view sways through; 0 turns all the way round.</summary>
    public float swing;

    /// <summary>The authored axis value, read on creation and restored on every level load.</summary>
    [Runtime] public float initialAngle;

    private float _swingPhase;

    protected override void Awake()
    {
        base.Awake();
        cameraView ??= GetComponent<CameraView>();
        orbitFollow ??= cameraView?.Body;
        if (orbitFollow is not null) initialAngle = orbitFollow.XAxis.Value;
    }

    protected override void Update()
    {
        if (orbitFollow is null) return;
        if (swing <= 0f)
        {
            orbitFollow.XAxis.Value += Time.FrameDelta * rotationSpeed * speedScale;
            return;
        }
        // A sine through the arc: fastest, at the rotation speed, through the authored angle, easing at each end.
        _swingPhase = (_swingPhase + Time.FrameDelta * rotationSpeed * speedScale / swing) % (2f * MathF.PI);
        orbitFollow.XAxis.Value = initialAngle + swing * MathF.Sin(_swingPhase);
    }

    /// <summary>Back to the authored angle for the new level.</summary>
    public override void Initialize()
    {
        _swingPhase = 0f;
        if (orbitFollow is not null) orbitFollow.XAxis.Value = initialAngle;
    }
}
