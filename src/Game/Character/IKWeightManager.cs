using System.Numerics;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;
using CoinTower.Game.Run;

namespace CoinTower.Game.Character;

/// <summary>
/// Drives the character's IK master weight: fades it in while the player steers sideways, fades it out
/// <see cref="releaseAfter"/> seconds after steering stops (and when the stair climb starts), and cuts it to 0
/// at once whenever an animator parameter changes, the game leaves play, or a level loads.
/// <para>
/// A fade is stepped once per frame like a routine (its first step runs when it starts), but by this
/// component itself: steering restarts the fade every frame, and a routine per frame would allocate.
/// </para>
/// Hears state changes from creation (Awake) until destroyed.
/// </summary>
public class IKWeightManager : ReinitializedOnLevelLoad
{
    /// <summary>The IK whose master weight is driven.</summary>
    public IKManager? iKManager;

    /// <summary>Change of the sideways target per update (0..1 across the road) above which steering counts as movement.</summary>
    public float movedThreshold = 0.002f;

    /// <summary>Seconds of a fade to weight 1.</summary>
    public float fadeInDuration = 0.25f;

    /// <summary>Seconds of a fade to weight 0.</summary>
    public float fadeOutDuration = 0.4f;

    /// <summary>Seconds after the last movement before the weight starts fading out.</summary>
    public float releaseAfter = 0.5f;

    /// <summary>Game states in which steering may fade the IK in.</summary>
    public GameState canGrabStates = GameState.Gameplay;

    /// <summary>Source of the sideways target and of the after-update callback.</summary>
    public PlayerMovement? playerMovement;

    /// <summary>Source of the requests to let go.</summary>
    public AnimatorManager? animatorManager;

    /// <summary>True from a fade-in until the next fade-out or cut.</summary>
    [Engine.Scenes.Runtime] public bool holdingHands;

    /// <summary>Game-clock time at which the fade-out is due.</summary>
    [Engine.Scenes.Runtime] public float releaseTime;

    /// <summary>Sideways target at the previous update; never reset.</summary>
    [Engine.Scenes.Runtime] public float lastHorzPos;

    private bool _fading;
    private float _fadeFrom;
    private float _fadeTo;
    private float _fadeDuration;
    private float _fadeTime;
    private int _fadeStepFrame = -1;

#pragma warning disable IDE1006 // Lower case like the other fields the grab check reads.
    /// <summary>True when the current game state lies within <see cref="canGrabStates"/> (always with no state yet).</summary>
    public bool canGrab => canGrabStates.Contains(GameStateManagerBase.Instance?.GameState ?? GameState.None);
#pragma warning restore IDE1006

    /// <summary>The master weight now; 0 without an IK.</summary>
    public float Weight => iKManager?.masterWeight ?? 0f;

    /// <summary>The level-load reset: weight 0 at once.</summary>
    public override void Initialize() => DisableImmediate();

    protected override void Awake()
    {
        base.Awake();
        GameStateManagerBase.GameStateChangedEvent.Add(OnGameStateChanged);
        if (animatorManager is not null) animatorManager.IKDisableRequestEvent += DisableImmediate;
        if (playerMovement is not null) playerMovement.OnAfterUpdate += MyUpdate;
    }

    protected override void OnDestroy()
    {
        GameStateManagerBase.GameStateChangedEvent.Remove(OnGameStateChanged);
        if (animatorManager is not null) animatorManager.IKDisableRequestEvent -= DisableImmediate;
        if (playerMovement is not null) playerMovement.OnAfterUpdate -= MyUpdate;
        base.OnDestroy();
    }

    /// <summary>Later frames of a running fade, once each, before the IK pass reads the weight.</summary>
    protected override void Update() => StepFade();

    private void OnGameStateChanged(GameStateChange change)
    {
        switch (change.New)
        {
            case GameState.FinishGameplay:
                FadeOut();
                break;
            case GameState.MainMenu:
            case GameState.LevelFailed:
            case GameState.LevelComplete:
                DisableImmediate();
                break;
        }
    }

    private void MyUpdate(Vector3 position, Quaternion rotation)
    {
        float horzPos = playerMovement?.horzPos ?? 0f;
        if (canGrab && MathF.Abs(horzPos - lastHorzPos) > movedThreshold)
        {
            FadeIn();
            releaseTime = Time.TimeSinceStart + releaseAfter;
        }
        lastHorzPos = horzPos;
        if (holdingHands && Time.TimeSinceStart >= releaseTime) FadeOut();
    }

    private void DisableImmediate()
    {
        holdingHands = false;
        _fading = false;
        if (iKManager is not null) iKManager.masterWeight = 0f;
    }

    /// <summary>
    /// Fades towards weight 1 from the weight reached so far. Steering calls this every frame it moves, so a
    /// fade in that is already under way (or done) carries on: restarting it each frame would hold the
    /// weight where it was for as long as the player steers.
    /// </summary>
    private void FadeIn()
    {
        bool underWay = holdingHands && (_fading ? _fadeTo == 1f : Weight >= 1f);
        holdingHands = true;
        if (!underWay) StartFade(1f, fadeInDuration);
    }

    private void FadeOut()
    {
        holdingHands = false;
        StartFade(0f, fadeOutDuration);
    }

    private void StartFade(float to, float duration)
    {
        _fadeFrom = Weight;
        _fadeTo = to;
        _fadeDuration = duration;
        _fadeTime = 0f;
        _fading = true;
        _fadeStepFrame = -1;
        StepFade();
    }

    /// <summary>One step of the fade: the weight from the start towards the target by elapsed ÷ duration, then the time moves on; at the end the target.</summary>
    private void StepFade()
    {
        if (!_fading || _fadeStepFrame == Time.FrameCount) return;
        _fadeStepFrame = Time.FrameCount;
        if (_fadeTime < _fadeDuration)
        {
            SetWeight(_fadeFrom + (_fadeTo - _fadeFrom) * Math.Clamp(_fadeTime / _fadeDuration, 0f, 1f));
            _fadeTime += Time.Delta;
        }
        else
        {
            SetWeight(_fadeTo);
            _fading = false;
        }
    }

    private void SetWeight(float weight)
    {
        if (iKManager is not null) iKManager.masterWeight = weight;
    }
}
