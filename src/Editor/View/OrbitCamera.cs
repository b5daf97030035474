using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;

namespace CoinTower.Editor.View;

/// <summary>
/// The editor's free camera: it looks at a target point from a yaw (degrees round the vertical, 0 looking along
/// +Z), a pitch (degrees down from the horizon, 5 to 89) and a distance (metres, 2 to 400). Orbiting turns yaw and
/// pitch, panning moves the target in the view's plane, zooming scales the distance.
/// </summary>
public sealed class OrbitCamera
{
    public Vector3 Target { get; set; } = new(0f, 0f, 20f);

    public float Yaw { get; set; }

    public float Pitch { get; set; } = 40f;

    public float Distance { get; set; } = 45f;

    public Quaternion Rotation => MathUtil.Euler(Pitch, Yaw, 0f);

    public Vector3 Position => Target - Vector3.Transform(Vector3.UnitZ, Rotation) * Distance;

    /// <summary>Turns the view by <paramref name="yaw"/> and <paramref name="pitch"/> degrees.</summary>
    public void Orbit(float yaw, float pitch)
    {
        Yaw = (Yaw + yaw) % 360f;
        Pitch = Math.Clamp(Pitch + pitch, 5f, 89f);
    }

    /// <summary>Moves the target by <paramref name="right"/> and <paramref name="up"/> in the view's plane, in metres.</summary>
    public void Pan(float right, float up)
    {
        var rotation = Rotation;
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        Target += r * right + u * up;
    }

    /// <summary>Zooms in by <paramref name="notches"/> (each 15 %); negative zooms out.</summary>
    public void Zoom(float notches) => Distance = Math.Clamp(Distance * MathF.Pow(0.85f, notches), 2f, 400f);

    /// <summary>Looks at the box from <paramref name="min"/> to <paramref name="max"/> so all of it shows.</summary>
    public void Frame(Vector3 min, Vector3 max)
    {
        Target = (min + max) * 0.5f;
        float radius = MathF.Max(2f, (max - min).Length() * 0.5f);
        Distance = Math.Clamp(radius * 2.2f, 4f, 400f);
    }

    /// <summary>Puts <paramref name="camera"/> where this view is.</summary>
    public void Apply(Camera camera)
    {
        camera.Transform.SetPositionAndRotation(Position, Rotation);
    }

    /// <summary>Metres in the target's plane per screen pixel, for panning with the pointer.</summary>
    public float MetresPerPixel(float fieldOfView, int screenHeight)
        => 2f * Distance * MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad) / Math.Max(1, screenHeight);
}
