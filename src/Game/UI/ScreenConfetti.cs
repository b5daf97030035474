using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Input;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Engine.UI;
using CoinTower.Game.Feedback;
using CoinTower.Game.Core;
using CoinTower.Game.Stack;

namespace CoinTower.Game.UI;

/// <summary>
/// Confetti on the canvas for a new best score: <see cref="delay"/> seconds after it (with the new best's fanfare,
/// once the victory camera has turned to the runner) the <see cref="pieces"/> (made once, hidden between bursts)
/// shoot from the point on the screen where <see cref="origin"/> (the runner) stands, fan up and out, tumble and fall,
/// fading over the last quarter of their life. Being canvas pieces under a full-screen parent, they measure in
/// canvas units and read alike at every window size, over the dimmed complete screen. No burst while
/// <see cref="HitFeedback"/> says celebrations are off (reduced motion). Hears new best scores while enabled
/// (OnEnable to OnDisable), so it belongs on an object that stays active; the pieces step in <c>Update</c> (called only while a burst waits or flies) from arrays made once, so a burst allocates nothing,
/// and their scatter comes from a generator of its own, never the game's random numbers.
/// </summary>
public class ScreenConfetti : Behaviour
{
    /// <summary>What the burst starts from: its point on the screen through the main camera; the screen's middle when not set.</summary>
    public Transform? origin;

    /// <summary>The pieces: small images centre-anchored in this object's full-screen rectangle, not raycast targets.</summary>
    public List<Image> pieces = new();

    /// <summary>
    /// The pieces' full-screen parent, if they have one of their own under this object: switched on only while a
    /// burst flies, so between bursts the canvas's walk passes over all the pieces at one switched-off object.
    /// </summary>
    public GameObject? holder;

    /// <summary>Seconds a piece takes to reach the top of its throw.</summary>
    public float rise = 0.55f;

    /// <summary>How quickly a piece's sideways flight settles, per second: fast out, then drifting.</summary>
    public float settle = 3.5f;

    /// <summary>Fastest fall, in screen heights per second: paper flutters down, it does not drop.</summary>
    public float fall = 0.28f;

    /// <summary>Seconds the longest-lived piece stays; each lives 0.7 to 1 of it.</summary>
    public float lifetime = 2.4f;

    /// <summary>Seconds of game time from the new best score to the burst.</summary>
    public float delay = SoundManager.NewBestDelay;

    /// <summary>Pieces still flying.</summary>
    [Runtime] public int live;

    private float _gravity;
    private float _fallLimit;
    private Vector2[] _position = [];
    private Vector2[] _velocity = [];
    private float[] _spin = [];
    private float[] _angle = [];
    private float[] _life = [];
    private Color[] _colour = [];
    private float _age;
    private float _burstAt = -1f;
    private uint _scatter = 0x9E3779B9;
    private Action<int>? _onNewBest;
    private Action<Level>? _onLevelLoaded;

    protected override void Awake()
    {
        int n = pieces.Count;
        _position = new Vector2[n];
        _velocity = new Vector2[n];
        _spin = new float[n];
        _angle = new float[n];
        _life = new float[n];
        _colour = new Color[n];
        for (int i = 0; i < n; i++)
        {
            _colour[i] = pieces[i].Color;
            pieces[i].GameObject.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        _onNewBest ??= _ =>
        {
            _burstAt = Time.TimeSinceStart + delay;
            UpdateIdle = false;
        };
        _onLevelLoaded ??= _ => Clear();
        CollectablesManager.NewBestScoreEvent.Add(_onNewBest);
        // NEXT (or a retry) ends the celebration: none waits for, or falls over, the next level's menu.
        LevelManagerBase.LevelLoadedEvent.Add(_onLevelLoaded);
    }

    protected override void OnDisable()
    {
        if (_onNewBest is not null) CollectablesManager.NewBestScoreEvent.Remove(_onNewBest);
        if (_onLevelLoaded is not null) LevelManagerBase.LevelLoadedEvent.Remove(_onLevelLoaded);
        Clear();
    }

    private void Clear()
    {
        for (int i = 0; i < pieces.Count; i++) pieces[i].GameObject.SetActive(false);
        holder?.SetActive(false);
        live = 0;
        _burstAt = -1f;
    }

    /// <summary>
    /// Shoots every piece from the origin's point on the screen, unless celebrations are off: each rises a third to
    /// nine tenths of the way to the screen's top and drifts to a point across the screen's width, so the burst fills
    /// a window of any shape.
    /// </summary>
    public void Burst()
    {
        if (HitFeedback.Instance is { celebrations: false }) return;
        float scale = MathF.Max(GetComponentInParent<Canvas>(includeInactive: true)?.ScaleFactor ?? 1f, 1e-4f);
        var half = new Vector2(Screen.Width, Screen.Height) * (0.5f / scale);
        var from = OriginInCanvasUnits(scale);
        float up = MathF.Max(half.Y - from.Y, half.Y * 0.3f);
        _gravity = 2f * up * 0.9f / (rise * rise);
        _fallLimit = fall * half.Y * 2f;
        _age = 0f;
        live = pieces.Count;
        UpdateIdle = false;
        holder?.SetActive(true);
        for (int i = 0; i < pieces.Count; i++)
        {
            float height = up * (0.35f + 0.55f * Next());
            float across = (Next() * 2f - 1f) * half.X * 0.9f;
            _life[i] = lifetime * (0.7f + 0.3f * Next());
            _position[i] = from;
            // Sideways speed that settles at `settle` per second covers the way to `across` in all.
            _velocity[i] = new Vector2((across - from.X) * settle, MathF.Sqrt(2f * _gravity * height));
            _spin[i] = (Next() * 2f - 1f) * 540f;
            _angle[i] = Next() * 360f;
            pieces[i].GameObject.SetActive(true);
            Place(i, 1f);
        }
    }

    protected override void Update()
    {
        if (_burstAt >= 0f && Time.TimeSinceStart >= _burstAt)
        {
            _burstAt = -1f;
            Burst();
        }
        if (live == 0)
        {
            // Off from the frame after the last piece lands (or the first frame, when it was never shown); then
            // the update sleeps until a new best or a burst wakes it.
            holder?.SetActive(false);
            UpdateIdle = _burstAt < 0f;
            return;
        }
        // Real time: the complete screen may be shown over a slowed or paused game.
        float dt = Time.UnscaledDelta;
        _age += dt;
        float keep = MathF.Exp(-settle * dt);
        live = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            if (!pieces[i].GameObject.ActiveSelf) continue;
            if (_age >= _life[i])
            {
                pieces[i].GameObject.SetActive(false);
                continue;
            }
            live++;
            var v = _velocity[i];
            _velocity[i] = new Vector2(v.X * keep, MathF.Max(v.Y - _gravity * dt, -_fallLimit));
            _position[i] += _velocity[i] * dt;
            _angle[i] += _spin[i] * dt;
            float fade = Math.Clamp((_life[i] - _age) / (_life[i] * 0.25f), 0f, 1f);
            Place(i, fade);
        }
    }

    private void Place(int i, float alpha)
    {
        var piece = pieces[i];
        piece.RectTransform.AnchoredPosition = _position[i];
        piece.Transform.LocalRotation = MathUtil.Euler(0f, 0f, _angle[i]);
        var c = _colour[i];
        piece.Color = c with { A = c.A * alpha };
    }

    /// <summary>The origin's screen point, as canvas units (<paramref name="scale"/> pixels each) from the middle of the screen.</summary>
    private Vector2 OriginInCanvasUnits(float scale)
    {
        if (origin is null || Engine.Rendering.Camera.Main is not { } camera) return Vector2.Zero;
        var onScreen = camera.WorldToScreenPoint(origin.Position);
        if (onScreen.Z <= 0f) return Vector2.Zero;
        var middle = new Vector2(Screen.Width, Screen.Height) * 0.5f;
        return (new Vector2(onScreen.X, onScreen.Y) - middle) / scale;
    }

    private float Next()
    {
        _scatter ^= _scatter << 13;
        _scatter ^= _scatter >> 17;
        _scatter ^= _scatter << 5;
        return (_scatter & 0xFFFFFF) / (float)0x1000000;
    }
}
