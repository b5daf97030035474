using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;
using CoinTower.Plugins.Cameras;

namespace CoinTower.Game.Camera;

/// <summary>
/// Slowly turns an orbiting camera view round its target (the main menu's view of the character) by
/// advancing the orbit's horizontal axis value every frame, and puts it back at the authored angle on every
/// level load. The axis value is in degrees; the camera package wraps it.
/// </summary>
public sealed class OrbitCameraRotation : ReinitializedOnLevelLoad
{
    /// <summary>The orbiting camera; found on this object on creation when not assigned.</summary>
    public CameraView? cameraView;

    /// <summary>The camera's orbiting body, which holds the horizontal axis value; found on creation when not assigned.</summary>
    public OrbitFollow? orbitFollow;

    /// <summary>Axis units (degrees) added per second of game time.</summary>
    public float rotationSpeed = -0.1f;

    /// <summary>Factor on <see cref="rotationSpeed"/>: 1 as authored, less for reduced motion.</summary>
    public float speedScale = 1f;

    /// <summary>The authored axis value, read on creation and restored on every level load.</summary>
    [Runtime] public float initialAngle;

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
        orbitFollow.XAxis.Value += Time.FrameDelta * rotationSpeed * speedScale;
    }

    /// <summary>Back to the authored angle for the new level.</summary>
    public override void Initialize()
    {
        if (orbitFollow is not null) orbitFollow.XAxis.Value = initialAngle;
    }
}
