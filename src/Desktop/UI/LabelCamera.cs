using System.Numerics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Haptics;

namespace CoinTower.Desktop.UI;

/// <summary>
/// What world labels need of the camera that drew the 3D scene: where it is, how it is turned, its world to
/// clip transform (row vectors, as the engine's camera gives it) and its near plane distance.
/// </summary>
public readonly record struct LabelCamera(Vector3 Position, Quaternion Rotation, Matrix4x4 ViewProjection, float NearClip)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// The view of an engine camera for the current screen size, moved by the haptic shake as the 3D pass moves
    /// it (<see cref="Haptics.CameraOffset"/>, in camera axes), so labels stay on their gates and steps while the
    /// view shakes and are depth-tested from the point the world was drawn from.
    /// </summary>
    public static LabelCamera From(Camera camera)
    {
        var offset = Haptics.CameraOffset;
        var rotation = camera.Transform.Rotation;
        var viewProjection = camera.WorldToCameraMatrix * Matrix4x4.CreateTranslation(-offset) * camera.ProjectionMatrix;
        return new(camera.Transform.Position + Vector3.Transform(offset, rotation), rotation, viewProjection, camera.NearClipPlane);
    }

    /// <summary>The view of the scene's main camera (the enabled main camera of greatest depth), or null without one.</summary>
    public static LabelCamera? MainOf(Scene scene)
    {
        var cameras = scene.Registry<Camera>();
        Camera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.IsMainCamera && camera.IsActiveAndEnabled && (best is null || camera.Depth > best.Depth)) best = camera;
        }
        return best is null ? null : From(best);
    }
}
