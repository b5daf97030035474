using System.Numerics;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Game.Camera;

/// <summary>
/// A one-shot scale pulse on this object, shaped by <see cref="curve"/> (scale factor over normalised time
/// 0..1) and lasting <see cref="duration"/> seconds of game time, started by <see cref="DoPulse"/> from an
/// authored callback list. Every pulse ends with the object exactly at its rest scale, also when the object
/// is switched off halfway through one.
/// </summary>
/// <remarks>
/// A pulse steps once a frame after the frame's updates, like a routine, but on clocks this component keeps
/// itself: the pick-ups of a long run start thousands of pulses, and none of them allocates.
/// </remarks>
public sealed class Pulsate : Behaviour
{
    /// <summary>Pulses that can run at once; one more replaces the oldest.</summary>
    public const int MaxConcurrentPulses = 4;

    /// <summary>The rest scale of every pulse: the local scale captured on start.</summary>
    [Runtime] public Vector3 initialScale;

    /// <summary>Scale factor over normalised time 0..1.</summary>
    public AnimationCurve? curve;

    /// <summary>Pulse length, seconds.</summary>
    public float duration;

    private bool _hasInitialScale;

    // Seconds into each running pulse, oldest first, and the frame each last stepped in; _running of them are in use.
    private readonly float[] _clocks = new float[MaxConcurrentPulses];
    private readonly int[] _steppedFrames = new int[MaxConcurrentPulses];
    private int _running;

    /// <summary>Whether a pulse is under way.</summary>
    public bool IsPulsing => _running > 0;

    protected override void OnEnable() => LateUpdateIdle = _running == 0;

    protected override void Start()
    {
        if (!_hasInitialScale) CaptureInitialScale();
    }

    /// <summary>
    /// Starts a pulse when the object is active (and this component enabled); otherwise does nothing. A pulse
    /// already running is not stopped: all of them step each frame and the newest writes the scale last.
    /// </summary>
    public void DoPulse()
    {
        if (!IsActiveAndEnabled) return;
        // A pulse asked for before the first start would otherwise take a zero rest scale and shrink the object away.
        if (!_hasInitialScale) CaptureInitialScale();
        if (_running == MaxConcurrentPulses) Forget(0);
        _clocks[_running++] = 0f;
        // Its first scale shows at once, as a routine's first step would.
        if (!Step(_running - 1)) _running--;
        LateUpdateIdle = _running == 0;
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < _running; i++)
        {
            // A pulse started during this frame's ticks took its first step then: one step a frame.
            if (_steppedFrames[i] == Time.FrameCount) continue;
            if (!Step(i)) Forget(i--);
        }
        // Every column coin carries one: idle, they cost the frame nothing.
        LateUpdateIdle = _running == 0;
    }

    protected override void OnDisable()
    {
        if (_running == 0) return;
        _running = 0;
        LateUpdateIdle = true;
        Transform.LocalScale = initialScale;
    }

    /// <summary>One frame of pulse <paramref name="index"/>: the curve's scale while it lasts, else the rest scale. False once it has ended.</summary>
    private bool Step(int index)
    {
        float t = _clocks[index];
        if (t < duration)
        {
            float factor = curve?.Evaluate(t / duration) ?? 1f;
            Transform.LocalScale = initialScale * factor;
            _clocks[index] = t + Time.FrameDelta;
            _steppedFrames[index] = Time.FrameCount;
            return true;
        }
        Transform.LocalScale = initialScale;
        return false;
    }

    private void Forget(int index)
    {
        for (int i = index + 1; i < _running; i++)
        {
            _clocks[i - 1] = _clocks[i];
            _steppedFrames[i - 1] = _steppedFrames[i];
        }
        _running--;
    }

    private void CaptureInitialScale()
    {
        initialScale = Transform.LocalScale;
        _hasInitialScale = true;
    }
}
