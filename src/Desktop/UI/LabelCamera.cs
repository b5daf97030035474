using System.Numerics;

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
}
