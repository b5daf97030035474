using System.Numerics;

namespace CoinTower.Desktop.UI;

/// <summary>A world label's plane: local (x along its right, y along its up) through the camera to pixels, y down.</summary>
internal readonly struct WorldProjector : IProjector
{
    private readonly Vector3 _origin;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly Matrix4x4 _viewProjection;
    private readonly float _width;
    private readonly float _height;

    public WorldProjector(Vector3 origin, Vector3 right, Vector3 up, Matrix4x4 viewProjection, float width, float height)
    {
        _origin = origin;
        _right = right;
        _up = up;
        _viewProjection = viewProjection;
        _width = width;
        _height = height;
    }

    public Vector2 Project(Vector2 local)
    {
        var world = _origin + _right * local.X + _up * local.Y;
        var clip = Vector4.Transform(new Vector4(world, 1f), _viewProjection);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector2((clip.X / w + 1f) * 0.5f * _width, (1f - (clip.Y / w + 1f) * 0.5f) * _height);
    }
}
