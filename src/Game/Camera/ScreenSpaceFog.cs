using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Camera;

/// <summary>
/// Post-processes the image of the camera on this object through a fog material: once the camera has
/// rendered, the desktop copies its image to the screen through <see cref="fogMaterial"/>, a full-screen pass
/// that reads the camera's depth texture (so the camera needs <see cref="CameraTurnOnDepth"/>). The material
/// says how: <see cref="FogColorProperty"/> (its alpha is the densest the fog gets), and the view depths in
/// world units where the fog starts (<see cref="FogStartProperty"/>) and reaches full strength
/// (<see cref="FogEndProperty"/>). Without a material, or disabled, the image is shown as rendered.
/// </summary>
public sealed class ScreenSpaceFog : Behaviour
{
    /// <summary>The fog colour; alpha is the fog's strength at and beyond the end depth.</summary>
    public const string FogColorProperty = "_FogColor";

    /// <summary>View depth in world units where the fog begins.</summary>
    public const string FogStartProperty = "_FogStart";

    /// <summary>View depth in world units where the fog reaches its full strength.</summary>
    public const string FogEndProperty = "_FogEnd";

    /// <summary>The full-screen pass's material.</summary>
    public Material? fogMaterial;

    /// <summary>The enabled fog of a camera's object with a material, if there is one: what the desktop's pass draws with.</summary>
    public static ScreenSpaceFog? For(CoinTower.Engine.Rendering.Camera camera)
    {
        var fog = camera.GetComponent<ScreenSpaceFog>();
        return fog is { IsActiveAndEnabled: true, fogMaterial: not null } ? fog : null;
    }
}
