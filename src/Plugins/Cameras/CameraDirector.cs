using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Plugins.Cameras;

/// <summary>
/// Sits on the main camera's object and puts that camera where the scene's active camera view says, in
/// the late tick (after the run moved the player and the animators posed the character). The active one is
/// the enabled <see cref="CameraView"/> with the highest priority, the last enabled among equals. When
/// it changes, the camera blends from what it showed to the new camera over the new camera's
/// <see cref="CameraView.BlendIn"/> or <see cref="DefaultBlend"/> seconds, eased in and out; a camera that
/// stays enabled while being left keeps moving during the blend. The first camera, or one after a time with
/// none, is cut to. A blend is kept clear of the incoming camera's obstacles (<see cref="CameraView.KeepClear"/>).
/// With no camera view the main camera is left alone.
/// </summary>
public sealed class CameraDirector : Behaviour
{
    [Authored] private float _defaultBlend = 0.5f;
    [Authored] private bool _ignoreTimeScale;

    private Camera? _camera;
    private CameraView? _live;
    private CameraView? _outgoing;
    private CameraState _from;
    private CameraState _output;
    private bool _blending;
    private float _blendElapsed;
    private float _blendDuration;

    /// <summary>Seconds of a blend between two camera views unless the incoming one says otherwise; 0 cuts.</summary>
    public float DefaultBlend
    {
        get => _defaultBlend;
        set => _defaultBlend = MathF.Max(0f, value);
    }

    /// <summary>Blend and damp in real time rather than game time, so a paused game still moves the camera.</summary>
    public bool IgnoreTimeScale
    {
        get => _ignoreTimeScale;
        set => _ignoreTimeScale = value;
    }

    /// <summary>The camera view shown (or being blended to); null when the scene has none.</summary>
    public CameraView? ActiveCameraView => _live;

    /// <summary>True while a blend between two camera views is under way.</summary>
    public bool IsBlending => _blending;

    /// <summary>How far the blend has come, 0..1, eased; 1 when no blend is under way.</summary>
    public float BlendWeight => _blending ? Ease(_blendElapsed / _blendDuration) : 1f;

    /// <summary>The placement given to the camera by the last update.</summary>
    public CameraState Output => _output;

    /// <summary>The scene's active camera view by the rule above, or null.</summary>
    public static CameraView? FindActive(Scene scene)
    {
        var cameras = scene.Registry<CameraView>();
        CameraView? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var candidate = cameras[i];
            if (best is null || candidate.Priority > best.Priority
                || (candidate.Priority == best.Priority && candidate.EnableOrder > best.EnableOrder))
                best = candidate;
        }
        return best;
    }

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        _output = new CameraState(Transform.Position, Transform.Rotation, _camera?.FieldOfView ?? 60f);
    }

    protected override void LateUpdate() => UpdateCamera(_ignoreTimeScale ? Time.UnscaledDelta : Time.FrameDelta);

    /// <summary>One update of the camera, <paramref name="deltaTime"/> seconds after the last (the late tick calls it).</summary>
    public void UpdateCamera(float deltaTime)
    {
        var scene = GameObject.Scene;
        if (scene is null) return;
        var next = FindActive(scene);
        if (next is null)
        {
            _live = null;
            _outgoing = null;
            _blending = false;
            return;
        }

        if (next != _live)
        {
            SwitchTo(next);
            next.UpdateState(deltaTime, snap: true);
        }
        else
        {
            next.UpdateState(deltaTime, snap: false);
            if (_blending) _blendElapsed += deltaTime;
        }

        if (_blending)
        {
            if (_outgoing is { IsActiveAndEnabled: true } && _outgoing != _live) _from = _outgoing.UpdateState(deltaTime, snap: false);
            else _outgoing = null;

            if (_blendElapsed >= _blendDuration) _blending = false;
        }

        if (_blending)
        {
            // The way between two clear places can still pass through something: the blend is kept clear as the
            // camera blended to keeps itself.
            _output = CameraState.Lerp(_from, _live!.State, Ease(_blendElapsed / _blendDuration));
            _output = _output with { Position = _live.KeepClear(_output.Position) };
        }
        else _output = _live!.State;
        Apply(_output);
    }

    private void SwitchTo(CameraView next)
    {
        var previous = _live;
        _live = next;
        float duration = next.BlendIn < 0f ? _defaultBlend : next.BlendIn;
        if (previous is null || duration <= 0f)
        {
            _blending = false;
            _outgoing = null;
            return;
        }

        // A blend interrupted by another switch starts again from what the screen shows now; otherwise the
        // camera being left keeps moving underneath the blend as long as it stays enabled.
        _from = _output;
        _outgoing = !_blending && previous.IsActiveAndEnabled ? previous : null;
        _blending = true;
        _blendElapsed = 0f;
        _blendDuration = duration;
    }

    private void Apply(CameraState state)
    {
        Transform.SetPositionAndRotation(state.Position, state.Rotation);
        if (_camera is null || _camera.IsDestroyed) _camera = GetComponent<Camera>();
        if (_camera is not null) _camera.FieldOfView = state.FieldOfView;
    }

    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
