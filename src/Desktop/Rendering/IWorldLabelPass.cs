using CoinTower.Engine.Scenes;

namespace CoinTower.Desktop.Rendering;

/// <summary>
/// World labels drawn inside the 3D pass, among the translucent surfaces by distance, so a translucent gate panel
/// tints the labels behind it and leaves those in front of it alone. The scene renderer calls <see cref="Begin"/>
/// once the opaque surfaces and the sky are drawn, <see cref="DrawFartherThan"/> before each translucent surface
/// (farthest first) with that surface's distance, and once more with 0 after the particles for the rest. Distances
/// are squared, in world units, from the camera to a surface's bounds centre or a label's anchor.
/// </summary>
internal interface IWorldLabelPass
{
    /// <summary>Collects the scene's labels for this frame, seen through its main camera; false when there are none to draw.</summary>
    bool Begin(Scene scene);

    /// <summary>
    /// Draws, farthest first, the collected labels not drawn yet that stand farther than <paramref name="distanceSquared"/>,
    /// depth-tested against the framebuffer being drawn and writing no depth. Returns whether it drew any: it then
    /// leaves raylib's default shader bound, the depth test on, depth writes off and face culling off.
    /// </summary>
    bool DrawFartherThan(float distanceSquared);
}
