using System.Numerics;

namespace CoinTower.Desktop.UI;

/// <summary>
/// A world label's plane: local (x along its right, y along its up) through the camera to pixels, y down, and,
/// when the label is depth-tested, to the window depth the 3D pass gives that point (the camera's clip depth,
/// 0 at the near plane and 1 at the far one, which is also OpenGL's window depth for the renderer's projection),
/// taken <see cref="DepthBias"/> nearer the camera so a label lying on a step or just in front of a gate panel
/// never fights with the surface under it. Without a depth test the depth is 0.
/// </summary>
internal readonly struct WorldProjector : IProjector
{
    /// <summary>How much nearer the camera a label is depth-tested than it stands, in world units along the view.</summary>
    public const float DepthBias = 0.02f;

    private readonly Vector3 _origin;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly Matrix4x4 _viewProjection;
    private readonly Vector4 _towardCamera;
    private readonly float _width;
    private readonly float _height;
    private readonly bool _depth;

    /// <param name="forward">The camera's forward axis (unit), along which the depth bias is taken.</param>
    /// <param name="depth">Whether to give each point its window depth (for a depth test against the scene).</param>
    public WorldProjector(Vector3 origin, Vector3 right, Vector3 up, Matrix4x4 viewProjection, Vector3 forward, float width, float height, bool depth)
    {
        _origin = origin;
        _right = right;
        _up = up;
        _viewProjection = viewProjection;
        // The bias in clip space: moving a point toward the camera moves its clip coordinates by this, whatever the point.
        _towardCamera = Vector4.Transform(new Vector4(forward * -DepthBias, 0f), viewProjection);
        _width = width;
        _height = height;
        _depth = depth;
    }

    public Vector3 Project(Vector2 local)
    {
        var world = _origin + _right * local.X + _up * local.Y;
        var clip = Vector4.Transform(new Vector4(world, 1f), _viewProjection);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float depth = 0f;
        if (_depth)
        {
            var nearer = clip + _towardCamera;
            // A point at or behind the camera gets a depth before the near plane, so it is clipped.
            depth = nearer.W > 1e-6f ? nearer.Z / nearer.W : -1f;
        }
        return new Vector3((clip.X / w + 1f) * 0.5f * _width, (1f - (clip.Y / w + 1f) * 0.5f) * _height, depth);
    }
}
