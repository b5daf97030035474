using System.Collections;
using System.Numerics;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Game.Camera;

/// <summary>
/// A one-shot scale pulse on this object, shaped by <see cref="curve"/> (scale factor over normalised time
/// 0..1) and lasting <see cref="duration"/> seconds of game time, started by <see cref="DoPulse"/> from an
/// authored callback list. Every pulse ends with the object exactly at its rest scale.
/// </summary>
public sealed class Pulsate : Behaviour
{
    /// <summary>The rest scale of every pulse: the local scale captured on start.</summary>
    [Runtime] public Vector3 initialScale;

    /// <summary>Scale factor over normalised time 0..1.</summary>
    public AnimationCurve? curve;

    /// <summary>Pulse length, seconds.</summary>
    public float duration;

    private bool _hasInitialScale;

    protected override void Start()
    {
        if (!_hasInitialScale) CaptureInitialScale();
    }

    /// <summary>
    /// Starts a pulse when the object is active (and this component enabled); otherwise does nothing. A pulse
    /// already running is not stopped: both then write the scale each frame.
    /// </summary>
    public void DoPulse()
    {
        if (!IsActiveAndEnabled) return;
        // A pulse asked for before the first start would otherwise take a zero rest scale and shrink the object away.
        if (!_hasInitialScale) CaptureInitialScale();
        StartRoutine(Pulse());
    }

    private void CaptureInitialScale()
    {
        initialScale = Transform.LocalScale;
        _hasInitialScale = true;
    }

    private IEnumerator Pulse()
    {
        float t = 0f;
        while (t < duration)
        {
            float factor = curve?.Evaluate(t / duration) ?? 1f;
            Transform.LocalScale = initialScale * factor;
            t += Time.FrameDelta;
            yield return null;
        }
        Transform.LocalScale = initialScale;
    }
}
