using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Camera;

using Camera = CoinTower.Engine.Rendering.Camera;

/// <summary>
/// Makes a camera render its depth texture while this component is enabled, for the passes and shaders
/// that read the scene's depth (the screen-space fog). Disabling it turns every extra texture off.
/// </summary>
public sealed class CameraTurnOnDepth : Behaviour
{
    /// <summary>The camera; the one on this object when not assigned.</summary>
    public Camera? cam;

    protected override void OnEnable()
    {
        cam ??= GetComponent<Camera>();
        if (cam is not null) cam.DepthTextureMode = DepthTextureMode.Depth;
    }

    protected override void OnDisable()
    {
        cam ??= GetComponent<Camera>();
        if (cam is not null) cam.DepthTextureMode = DepthTextureMode.None;
    }
}
