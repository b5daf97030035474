using System.Diagnostics;
using System.Numerics;
using CoinTower.Content.Screens;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Input;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;
using CoinTower.Game.Run;
using CoinTower.Game.Stack;
using CoinTower.Game.Track;
using CoinTower.Game.UI;

namespace CoinTower.Content.Autopilot;

/// <summary>
/// Plays the game as a player would, with the pointer only: it takes the pointer over with its own scripted
/// one, taps the main menu to start, steers by dragging, and taps NEXT or TRY AGAIN on the end screens once
/// they are shown. On every level load it surveys the track (<see cref="TrackSurvey"/>) and plans its lanes
/// (<see cref="LanePlan"/>); during the run it picks, before each row of things, the reachable lane that
/// brings the most coins to the finish for the coins it carries now, and drags the runner there. Nothing is
/// allocated per frame once a level is read.
/// Hears level loads from creation (Awake) until destroyed.
/// </summary>
public sealed class AutopilotPlayer : Behaviour
{
    /// <summary>Frames of reaction the plan allows before a new steering target starts to pull (a press, a re-grab).</summary>
    private const int ReactionFrames = 3;

    /// <summary>Frame length the plan assumes when it works out how the runner follows a steering target.</summary>
    private const float PlanFrameDelta = 1f / 60f;

    public PlayerMovement? player;
    public CoinStack_Jellified? stack;
    public GameScreens? screens;

    /// <summary>Seconds a screen must have been fully shown before the autopilot taps it.</summary>
    public float reactionSeconds = 0.3f;

    /// <summary>Seconds between two taps on the same screen, if the first did not take.</summary>
    public float retapSeconds = 1f;

    /// <summary>Where the finger rests for steering, as fractions of the screen's width and height.</summary>
    public Vector2 dragAnchor = new(0.5f, 0.3f);

    private readonly ScriptedInputSource _input = new();
    private TrackSurvey _survey = new();
    // The settings the last load surveyed with, for the preload worker, and the survey it read ahead (both handed
    // between the threads whole).
    private volatile SurveySettings? _settings;
    private volatile SurveyAhead? _ahead;
    private LanePlan _plan = new();
    private int[] _rowLanes = Array.Empty<int>();
    private int _row;
    private bool _held;
    private bool _regrab;
    private float _pointerX;
    private GameState _state = GameState.None;
    private float _stateSeconds;
    private float _readySeconds;
    private float _tapCooldown;
    private bool _warnedPointer;
    private IInputSource? _hostPointer;

    /// <summary>The scripted pointer the autopilot plays with.</summary>
    public ScriptedInputSource Input => _input;

    /// <summary>The plan of the current level.</summary>
    public LanePlan Plan => _plan;

    /// <summary>What the survey found on the current level.</summary>
    public TrackSurvey Survey => _survey;

    /// <summary>The lane the autopilot means to take through the row ahead (-1 when none is chosen yet).</summary>
    public int TargetLane => _row < _rowLanes.Length ? _rowLanes[_row] : -1;

    protected override void Awake()
    {
        LevelManagerBase.LevelLoadedEvent.Add(OnLevelLoaded);
        LevelManager.NextLevelCopyPreparedEvent.Add(OnNextLevelCopyPrepared);
    }

    protected override void OnDestroy()
    {
        LevelManagerBase.LevelLoadedEvent.Remove(OnLevelLoaded);
        LevelManager.NextLevelCopyPreparedEvent.Remove(OnNextLevelCopyPrepared);
    }

    protected override void OnEnable() => TakePointer();

    /// <summary>Switched off, the autopilot lifts its finger and hands the pointer back to the host's.</summary>
    protected override void OnDisable()
    {
        LetGo();
        if (Pointer.Source == _input) Pointer.Source = _hostPointer;
    }

    protected override void LateUpdate()
    {
        // The host may set its own pointer after the scene is built; the autopilot keeps the one it plays with.
        if (Pointer.Source != _input)
        {
            if (!_warnedPointer) Log.Info("Autopilot: taking over the pointer");
            _warnedPointer = true;
            TakePointer();
        }
        var machine = GameStateManagerBase.Instance;
        if (machine is null) return;

        float dt = Time.UnscaledDelta;
        if (machine.GameState != _state)
        {
            _state = machine.GameState;
            _stateSeconds = 0f;
            _readySeconds = 0f;
            _tapCooldown = 0f;
        }
        else
        {
            _stateSeconds += dt;
            _tapCooldown -= dt;
        }

        switch (_state)
        {
            case GameState.Gameplay:
                Steer();
                break;
            case GameState.MainMenu:
                LetGo();
                TapMainMenu(dt);
                break;
            case GameState.LevelComplete:
                LetGo();
                TapWhenShown(screens?.LevelComplete.nextLevelButton, dt);
                break;
            case GameState.LevelFailed:
                LetGo();
                TapWhenShown(screens?.LevelFailed.retryButton, dt);
                break;
            case GameState.Settings:
                LetGo();
                TapWhenShown(screens?.Settings.closeSettingsButton, dt);
                break;
            default:
                // The stair climb steers itself.
                LetGo();
                break;
        }
    }

    private void TakePointer()
    {
        if (Pointer.Source == _input) return;
        _hostPointer = Pointer.Source;
        Pointer.Source = _input;
    }

    private void OnLevelLoaded(Level level)
    {
        if (player is null || stack is null) return;
        if (player.GetComponent<CapsuleCollider>() is { } body) _survey.BodyRadius = body.Radius;
        if (stack.sensor.parameters is { } sensor)
        {
            _survey.ColumnHalfWidth = sensor.size.X * 0.5f;
            _survey.ColumnHalfDepth = sensor.size.Z * 0.5f;
            _survey.ObstacleLayers = sensor.layerMask;
        }
        long planStart = Stopwatch.GetTimestamp();
        _survey.Speed = MathF.Max(0.1f, player.forwardSpeed?.Value ?? 0f);
        var settings = new SurveySettings(_survey, player.sidewaysSmoothing, stack.initialActiveCount);
        var ahead = _ahead;
        _ahead = null;
        // The survey and plan worked out ahead on the preload worker are the ones this load would work out when they
        // were read from this very copy with these settings, and the level's clock stands at its start as the copy's
        // moving things do.
        int best;
        string when = "at the load";
        if (ahead is not null && ahead.Level == level && ahead.Survey.ReadWith == _survey.ReadWithNow && LevelClock.Now == 0f)
        {
            _survey = ahead.Survey;
            if (ahead.Settings.PlansAs(settings))
            {
                _plan = ahead.Plan;
                best = ahead.Best;
                when = $"ahead, on the preload worker, in {ahead.Milliseconds:0.0} ms; taken at the load";
            }
            else
            {
                best = PlanRoute(_plan, _survey, settings);
            }
        }
        else
        {
            _survey.Read(level);
            best = PlanRoute(_plan, _survey, settings);
        }
        _settings = settings;
        if (_rowLanes.Length < _plan.RowCount) _rowLanes = new int[_plan.RowCount];
        Array.Fill(_rowLanes, -1);
        _row = 0;
        double planMs = Stopwatch.GetElapsedTime(planStart).TotalMilliseconds;
        Log.Info(best == LanePlan.Dead
            ? $"Autopilot: {level.Name}: {_survey.Items.Count} things in {_plan.RowCount} rows; no route keeps a coin to the finish (read and planned {when} in {planMs:0.0} ms)"
            : $"Autopilot: {level.Name}: {_survey.Items.Count} things in {_plan.RowCount} rows; the best route brings {best} coins to the finish (read and planned {when} in {planMs:0.0} ms)");
    }

    /// <summary>A new plan over <paramref name="survey"/> made as a load makes it now, with the runner's and the column's settings.</summary>
    public LanePlan PlanNow(TrackSurvey survey)
    {
        var plan = new LanePlan();
        PlanRoute(plan, survey, new SurveySettings(survey, player?.sidewaysSmoothing ?? 0f, stack?.initialActiveCount ?? 0));
        return plan;
    }

    /// <summary>
    /// Plans the lanes over what <paramref name="survey"/> found and works out the whole route now, while loading is
    /// allowed to cost something: the most coins the best route brings to the finish (<see cref="LanePlan.Dead"/> when
    /// none keeps a coin).
    /// </summary>
    private static int PlanRoute(LanePlan plan, TrackSurvey survey, SurveySettings settings)
    {
        // How the runner follows its target: each frame it closes sidewaysSmoothing × dt of the gap, and a frame
        // runs speed × dt metres, so the gap shrinks by a fixed factor per metre. On a fast strip a metre takes
        // fewer frames, so the plan counts with the fastest strip of the level (never slower than the runner).
        float speed = survey.Speed * survey.FastestFactor;
        float metresPerFrame = speed * PlanFrameDelta;
        float perFrame = Math.Clamp(1f - PlanFrameDelta * settings.SidewaysSmoothing, 0f, 1f);
        plan.DecayPerMetre = MathF.Pow(perFrame, 1f / metresPerFrame);
        plan.SlackMetres = ReactionFrames * metresPerFrame;
        plan.Load(survey.Items);

        int coins = settings.Coins;
        if (plan.RowCount == 0) return coins;
        int lane = plan.Choose(0, 0f, plan.RowStart(0), coins);
        return lane >= 0 ? plan.Value(0, lane, coins) : LanePlan.Dead;
    }

    /// <summary>
    /// On the preload worker: the next level's copy surveyed ahead with the settings of the last load, so that when
    /// the copy is loaded the survey is only checked and taken. Anything that goes wrong here leaves the read to the load.
    /// </summary>
    private void OnNextLevelCopyPrepared(Level level)
    {
        if (_settings is not { } settings) return;
        try
        {
            long start = Stopwatch.GetTimestamp();
            var survey = new TrackSurvey();
            settings.ApplyTo(survey);
            survey.ReadCopy(level);
            var plan = new LanePlan();
            int best = PlanRoute(plan, survey, settings);
            _ahead = new SurveyAhead(level, survey, settings, plan, best, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException or IndexOutOfRangeException)
        {
            _ahead = null;
        }
    }

    private void Steer()
    {
        if (player is null || stack is null || player.path is null) return;
        float distance = player.distanceTravelled?.Value ?? 0f;
        // The runner's offset from the centre line where the next frame places it: that is where it moves from.
        var (centre, rotation) = player.SamplePathAtTravelledDistance();
        float offset = Vector3.Dot(player.Transform.Position - centre, Vector3.Transform(Vector3.UnitX, rotation));

        _row = _plan.RowAt(distance, _row);
        if (_row >= _plan.RowCount)
        {
            // Nothing left before the finish: hold the line.
            LetGo();
            return;
        }
        int lane = _rowLanes[_row];
        float start = _plan.RowStart(_row);
        if (distance < start || lane < 0)
        {
            // Before a row the choice stays open: the count may still change, and the runner may lag.
            lane = _plan.Choose(_row, offset, MathF.Max(0f, start - distance), stack.targetCount, lane);
            _rowLanes[_row] = lane;
        }
        if (lane >= 0) DragTowards(_plan.LaneOffset(lane));
    }

    /// <summary>Moves the finger so that the next frame's drag puts the steering target at <paramref name="offset"/>.</summary>
    private void DragTowards(float offset)
    {
        // A paused frame moves nothing; a finger moved now would land all at once when the run goes on.
        if (player is null || Time.FrameDelta <= 0f) return;
        float half = player.roadHalfWidth;
        if (!(half > 0f)) return;
        float wanted = Math.Clamp((offset + half) / (2f * half), 0f, 1f);
        float error = wanted - player.horzPos;

        var steering = ScreenSpaceMouseMove.Instance;
        float sensitivity = steering?.mouseSensitivity?.Value ?? 1f;
        // Change of the steering target per pixel the finger moves across this window.
        float gain = sensitivity * ScreenSpaceMouseMove.PixelScale * player.HorzPosPerDrag;
        if (!(MathF.Abs(gain) > 1e-9f)) return;

        float width = Screen.Width;
        float anchorX = width * dragAnchor.X;
        float y = Screen.Height * dragAnchor.Y;
        if (!_held)
        {
            // The first frame of a drag only marks where it starts.
            if (MathF.Abs(error) < 1e-5f) return;
            _pointerX = anchorX;
            _input.Press(new Vector2(_pointerX, y));
            _held = true;
            return;
        }
        if (_regrab)
        {
            LetGo();
            return;
        }

        float edge = width * 0.04f;
        float x = _pointerX + error / gain;
        if (x < edge || x > width - edge)
        {
            // The finger reached the screen's edge: move as far as it goes, then lift it and start again in the middle.
            x = Math.Clamp(x, edge, width - edge);
            _regrab = true;
        }
        else if (MathF.Abs(error) < 1e-5f && MathF.Abs(_pointerX - anchorX) > width * 0.25f)
        {
            // On target with the finger far out: bring it back to the middle while nothing needs steering.
            _regrab = true;
        }
        _pointerX = x;
        _input.Move(new Vector2(x, y));
    }

    private void LetGo()
    {
        _regrab = false;
        if (!_held) return;
        _input.Release();
        _held = false;
    }

    private void TapMainMenu(float dt)
    {
        var tap = screens?.Tap;
        if (tap is null || _held) return;
        float w = Screen.Width;
        float h = Screen.Height;
        // A few open spots of the menu; the first that shows the tap surface is tapped.
        if (!TryTapSurface(tap, new Vector2(w * 0.5f, h * 0.45f), dt)
            && !TryTapSurface(tap, new Vector2(w * 0.5f, h * 0.62f), dt)
            && !TryTapSurface(tap, new Vector2(w * 0.2f, h * 0.5f), dt))
            _readySeconds = 0f;
    }

    private bool TryTapSurface(MainMenuTap tap, Vector2 point, float dt)
    {
        var hit = HitShown(point);
        if (hit is null || hit.GetComponentInParent<MainMenuTap>() != tap) return false;
        Tap(point, dt);
        return true;
    }

    /// <summary>Taps <paramref name="button"/> in the middle once it has been shown, fully, for <see cref="reactionSeconds"/>.</summary>
    private void TapWhenShown(Button? button, float dt)
    {
        if (button is null || _held || !button.IsActiveAndEnabled || !button.IsInteractable())
        {
            _readySeconds = 0f;
            return;
        }
        var rect = button.GetComponent<RectTransform>();
        var local = rect is null ? Vector2.Zero : rect.Rect.Center;
        var world = button.Transform.TransformPoint(new Vector3(local, 0f));
        var point = new Vector2(world.X, world.Y);
        var hit = HitShown(point);
        if (hit is null || hit.GetComponentInParent<Button>() != button)
        {
            _readySeconds = 0f;
            return;
        }
        Tap(point, dt);
    }

    private void Tap(Vector2 point, float dt)
    {
        _readySeconds += dt;
        if (_readySeconds < reactionSeconds || _tapCooldown > 0f) return;
        _input.Tap(point);
        _tapCooldown = retapSeconds;
    }

    /// <summary>The graphic that would take a tap at <paramref name="point"/>, if it is drawn fully opaque (not fading in or out).</summary>
    private Graphic? HitShown(Vector2 point)
    {
        var scene = GameObject.Scene;
        if (scene is null) return null;
        var tree = scene.UI.Tree;
        var hit = tree.HitTest(point);
        if (hit is null) return null;
        for (int i = 0; i < tree.Count; i++)
        {
            var element = tree[i];
            if (element.Graphic == hit) return element.Alpha >= 0.99f ? hit : null;
        }
        return null;
    }

    /// <summary>A level's copy, the survey read from it and the plan made from that ahead of its load, with the settings used.</summary>
    private sealed record SurveyAhead(Level Level, TrackSurvey Survey, SurveySettings Settings, LanePlan Plan, int Best, double Milliseconds);

    /// <summary>What a survey is read and a plan made with, as the autopilot set it for a load.</summary>
    private sealed class SurveySettings(TrackSurvey from, float sidewaysSmoothing, int coins)
    {
        private readonly TrackSurvey.Parameters _read = from.ReadWithNow;

        /// <summary>The runner's <see cref="PlayerMovement.sidewaysSmoothing"/>.</summary>
        public float SidewaysSmoothing { get; } = sidewaysSmoothing;

        /// <summary>The coins the column starts a level with.</summary>
        public int Coins { get; } = coins;

        /// <summary>Whether a plan made with these settings is the one <paramref name="other"/> would make from the same survey.</summary>
        public bool PlansAs(SurveySettings other) => SidewaysSmoothing.Equals(other.SidewaysSmoothing) && Coins == other.Coins;

        public void ApplyTo(TrackSurvey survey) => survey.ReadWithNow = _read;
    }
}
