using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;
using CoinTower.Engine.Timing;
using CoinTower.Engine.UI;

namespace CoinTower.Game.UI;

using Camera = CoinTower.Engine.Rendering.Camera;

/// <summary>
/// A short-lived label that floats up once per activation: over <see cref="duration"/> seconds of game
/// time it moves by <see cref="moveOffset"/>, fades and scales along its curves, and at the end is left
/// invisible (or destroyed with <see cref="autoDestroy"/>). It works on a canvas and as a world-space label;
/// a world-space bubble keeps turning so that its text reads towards the camera. A pooled bubble must have
/// <see cref="autoDestroy"/> off, because the pool never learns that a bubble was destroyed.
/// </summary>
public class TextBubble : Behaviour
{
    /// <summary>Length of one float-up, seconds; also the lifetime after which a pooled bubble is given back.</summary>
    public float duration = 1f;

    /// <summary>Move the bubble during the float-up.</summary>
    public bool doOffset;

    /// <summary>Local offset reached at the end of the move (x, y; z unchanged).</summary>
    public Vector2 moveOffset;

    /// <summary>Move progress over normalised time; the move clamps it to [0, 1].</summary>
    public AnimationCurve moveCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Fade the bubble.</summary>
    public bool doAlpha;

    /// <summary>Alpha over normalised time.</summary>
    public AnimationCurve alphaCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    /// <summary>Scale the bubble.</summary>
    public bool doScale;

    /// <summary>Factor applied to the start scale over normalised time.</summary>
    public AnimationCurve scaleCurve = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>The bubble's label; the first text label on the bubble or its children when not set.</summary>
    public ITextLabel? textMesh;

    /// <summary>Destroy the bubble's object when the float-up ends.</summary>
    public bool autoDestroy;

    /// <summary>Fade through the bubble's canvas group instead of the label colour (canvas bubbles only).</summary>
    public bool transparencyViaCanvasGroup;

    /// <summary>The label colour, captured on start.</summary>
    [Runtime] public Color initialColor;

    /// <summary>The bubble's local scale, captured on start.</summary>
    [Runtime] public Vector3 initialScale;

    /// <summary>Set on start: the label is the world-space kind.</summary>
    [Runtime] public bool isWorldSpaceBubble;

    /// <summary>The canvas group the fade goes through, looked up on start when needed.</summary>
    [Runtime] public CanvasGroup? canvasGroup;

    /// <summary>The main camera's transform, looked up by the first world-space bubble and shared by all.</summary>
    private static Transform? mainCam;

    // The float-up in progress: stepped once a frame from Init on (the first step at once), stopped when the
    // bubble is switched off, as a stepped routine would be, but with nothing made per float-up.
    private bool _floating;
    private int _steppedFrame = -1;
    private float _t;
    private Color _color;
    private Vector3 _startScale;
    private Vector3 _startPos;
    private Vector3 _endPos;

    /// <summary>Sets the label's text.</summary>
    public void SetText(string text)
    {
        textMesh ??= FindLabel();
        if (textMesh is not null) textMesh.Text = text;
    }

    /// <summary>Starts the float-up again from the bubble's current place; its first step is taken now.</summary>
    public void Init()
    {
        _t = 0f;
        _color = initialColor;
        _startScale = initialScale;
        _startPos = Transform.LocalPosition;
        _endPos = _startPos + new Vector3(moveOffset, 0f);
        _floating = true;
        UpdateIdle = false;
        StepFloatUp();
    }

    protected override void Start()
    {
        textMesh ??= FindLabel();
        initialColor = textMesh?.Color ?? Color.White;
        initialScale = Transform.LocalScale;
        isWorldSpaceBubble = textMesh?.IsWorldSpace ?? false;
        if (isWorldSpaceBubble && EngineObject.IsNullOrDestroyed(mainCam)) mainCam = Camera.Main?.Transform;
        if (doAlpha && !isWorldSpaceBubble && transparencyViaCanvasGroup) canvasGroup = GetComponent<CanvasGroup>();
        Init();
    }

    protected override void Update()
    {
        if (!_floating)
        {
            UpdateIdle = true;
            return;
        }
        // Started in this frame's walk (or before it): the first step is taken already.
        if (_steppedFrame != Time.FrameCount) StepFloatUp();
    }

    protected override void OnDisable() => _floating = false;

    /// <summary>One frame of the float-up: move, fade, scale and face the camera at the time reached; past the duration, the end.</summary>
    private void StepFloatUp()
    {
        _steppedFrame = Time.FrameCount;
        if (_t < duration)
        {
            float u = _t / duration;
            if (doOffset) Transform.LocalPosition = Vector3.Lerp(_startPos, _endPos, Math.Clamp(moveCurve.Evaluate(u), 0f, 1f));
            if (doAlpha)
            {
                float alpha = alphaCurve.Evaluate(u);
                if (transparencyViaCanvasGroup && canvasGroup is not null) canvasGroup.Alpha = alpha;
                else if (textMesh is not null) textMesh.Color = _color with { A = alpha };
            }
            if (doScale) Transform.LocalScale = _startScale * scaleCurve.Evaluate(u);
            if (isWorldSpaceBubble && mainCam is { IsDestroyed: false } cam)
            {
                var away = Transform.Position - cam.Position;
                if (away.LengthSquared() > 1e-12f) Transform.LookAt(Transform.Position + away);
            }
            _t += Time.Delta;
            return;
        }
        if (doAlpha)
        {
            if (transparencyViaCanvasGroup && canvasGroup is not null) canvasGroup.Alpha = 0f;
            else if (textMesh is not null) textMesh.Color = textMesh.Color with { A = 0f };
        }
        _floating = false;
        UpdateIdle = true;
        if (autoDestroy) GameObject.Scene?.Destroy(GameObject);
    }

    private ITextLabel? FindLabel() => GetComponentInChildren<ITextLabel>(includeInactive: true);

    [ResetOnNewSession]
    private static void ResetCamera() => mainCam = null;
}
