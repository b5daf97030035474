using System.Numerics;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Rendering;

/// <summary>
/// A view into the scene from this object's transform, looking along its +Z with +Y up (scale is ignored).
/// Perspective (vertical field of view in degrees) or orthographic (half the view's height in world units).
/// Screen points are in pixels from the bottom-left corner of the screen (<see cref="Screen"/>), and their z
/// is the depth in front of the camera in world units, as the pointer and the canvas use them.
/// </summary>
public sealed class Camera : Behaviour
{
    [Authored] private bool _orthographic;
    [Authored] private float _fieldOfView = 60f;
    [Authored] private float _orthographicSize = 5f;
    [Authored] private float _nearClipPlane = 0.3f;
    [Authored] private float _farClipPlane = 1000f;
    [Authored] private float _depth;
    [Authored] private bool _isMainCamera = true;
    [Authored] private int _cullingMask = ~0;

    private DepthTextureMode _depthTextureMode;
    private ComponentRegistry<Camera>? _registry;

    /// <summary>Orthographic (parallel) projection instead of perspective.</summary>
    public bool Orthographic
    {
        get => _orthographic;
        set => _orthographic = value;
    }

    /// <summary>Vertical field of view in degrees, kept within 1..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Half the height of an orthographic view, in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value;
    }

    /// <summary>Distance to the near clipping plane in world units (above zero).</summary>
    public float NearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = MathF.Max(1e-4f, value);
    }

    /// <summary>Distance to the far clipping plane in world units.</summary>
    public float FarClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = value;
    }

    /// <summary>Among main cameras, the one with the highest depth is <see cref="Main"/>.</summary>
    public float Depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>Whether this camera may be the scene's main camera (the one the desktop shows).</summary>
    public bool IsMainCamera
    {
        get => _isMainCamera;
        set => _isMainCamera = value;
    }

    /// <summary>Layers this camera shows, one bit per layer.</summary>
    public int CullingMask
    {
        get => _cullingMask;
        set => _cullingMask = value;
    }

    /// <summary>
    /// The extra textures this camera renders for full-screen passes to read (the fog pass reads
    /// <see cref="DepthTextureMode.Depth"/>). Set at run time by the components that need them; not authored.
    /// </summary>
    public DepthTextureMode DepthTextureMode
    {
        get => _depthTextureMode;
        set => _depthTextureMode = value;
    }

    /// <summary>Width of the screen the camera draws to, in pixels.</summary>
    public int PixelWidth => Math.Max(1, Screen.Width);

    /// <summary>Height of the screen the camera draws to, in pixels.</summary>
    public int PixelHeight => Math.Max(1, Screen.Height);

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>
    /// The scene's main camera: of the enabled cameras of the current scene marked <see cref="IsMainCamera"/>,
    /// the one with the highest <see cref="Depth"/>; null when there is none.
    /// </summary>
    public static Camera? Main => Scene.Current is { } scene ? MainOf(scene) : null;

    /// <summary>The main camera of <paramref name="scene"/> by the rule of <see cref="Main"/>.</summary>
    public static Camera? MainOf(Scene scene)
    {
        var cameras = scene.Registry<Camera>();
        Camera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera._isMainCamera) continue;
            if (best is null || camera._depth > best._depth) best = camera;
        }
        return best;
    }

    /// <summary>World to camera space: x right, y up, z forward (depth), in world units; scale is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>Camera space to clip space for the current screen (row vectors; clip depth 0 at near, 1 at far).</summary>
    public Matrix4x4 ProjectionMatrix => ProjectionFor(Aspect);

    /// <summary>The projection for a given width-over-height aspect.</summary>
    public Matrix4x4 ProjectionFor(float aspect)
    {
        float far = MathF.Max(_farClipPlane, _nearClipPlane + 1e-3f);
        if (_orthographic)
            return Matrix4x4.CreateOrthographicLeftHanded(2f * _orthographicSize * aspect, 2f * _orthographicSize, _nearClipPlane, far);
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(_fieldOfView * MathUtil.Deg2Rad, aspect, _nearClipPlane, far);
    }

    /// <summary>World to clip space.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>The planes around what this camera sees, for culling.</summary>
    public Frustum Frustum => new(ViewProjectionMatrix);

    /// <summary>
    /// A world point as a screen point: x and y in pixels from the bottom-left corner, z its depth in front of
    /// the camera in world units. A point behind a perspective camera has a negative z (its x and y are then
    /// mirrored through the centre and mean little).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewport = WorldToViewportPoint(world);
        return new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/> but x and y as 0..1 across the screen.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-7f) w = w < 0f ? -1e-7f : 1e-7f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, view.Z);
    }

    /// <summary>
    /// The world point at a screen point: x and y in pixels from the bottom-left, z the depth in front of the
    /// camera in world units. The inverse of <see cref="WorldToScreenPoint"/> for points in front.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var local = ScreenToCameraPlane(screen.X, screen.Y, screen.Z);
        return Vector3.Transform(local, Transform.Rotation) + Transform.Position;
    }

    /// <summary>
    /// The ray from the camera through a screen point (pixels from the bottom-left), starting on the near
    /// plane, with a unit direction.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var rotation = Transform.Rotation;
        var position = Transform.Position;
        var onNear = ScreenToCameraPlane(screen.X, screen.Y, _nearClipPlane);
        var origin = Vector3.Transform(onNear, rotation) + position;
        var direction = _orthographic ? Vector3.Transform(Vector3.UnitZ, rotation) : Vector3.Transform(onNear, rotation);
        return new Ray(origin, direction);
    }

    /// <summary>The camera-space point at a screen position and a depth.</summary>
    private Vector3 ScreenToCameraPlane(float x, float y, float depth)
    {
        float nx = x / PixelWidth * 2f - 1f;
        float ny = y / PixelHeight * 2f - 1f;
        float halfHeight = _orthographic ? _orthographicSize : depth * MathF.Tan(_fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float halfWidth = halfHeight * Aspect;
        return new Vector3(nx * halfWidth, ny * halfHeight, depth);
    }

    protected override void OnEnable()
    {
        var scene = GameObject.Scene;
        if (scene is null) return;
        _registry = scene.Registry<Camera>();
        _registry.Add(this);
    }

    protected override void OnDisable()
    {
        _registry?.Remove(this);
        _registry = null;
    }
}
