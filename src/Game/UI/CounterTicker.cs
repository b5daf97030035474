using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Engine.UI;
using CoinTower.Game.Data;

namespace CoinTower.Game.UI;

/// <summary>
/// A coin counter: its label counts from the shown number to the variable's new value over
/// <see cref="tickDuration"/> (easing out) and <see cref="pulseTarget"/> swells once on each change. The text is
/// written only when the shown number changes; timing is real time, so it also counts on a paused screen.
/// </summary>
public class CounterTicker : Behaviour
{
    public IntVariable? variable;

    /// <summary>The label showing the number; the one on the own object when not set.</summary>
    public Label? label;

    /// <summary>What swells on a change (the counter's pill); nothing when not set.</summary>
    public Transform? pulseTarget;

    public float tickDuration = 0.45f;
    public float pulseDuration = 0.3f;

    /// <summary>Scale at the top of a pulse.</summary>
    public float pulseScale = 1.22f;

    /// <summary>False (reduced motion) keeps <see cref="pulseTarget"/> still; the number still counts.</summary>
    public bool pulses = true;

    [Runtime] public int target;
    [Runtime] public int shown;

    private int _from;
    private float _tickTime;
    private float _pulseTime;
    private bool _pulsing;

    protected override void Start()
    {
        label ??= GetComponent<Label>();
        target = shown = _from = variable?.Value ?? 0;
        _tickTime = tickDuration;
        Write(shown);
    }

    protected override void OnEnable()
    {
        // Shown again (a screen coming back): start from the value it has now, without counting.
        if (variable is null || label is null) return;
        target = shown = _from = variable.Value;
        _tickTime = tickDuration;
        Write(shown);
    }

    protected override void Update()
    {
        if (variable is null) return;
        float delta = Time.UnscaledDelta;
        int value = variable.Value;
        if (value != target)
        {
            _from = shown;
            target = value;
            _tickTime = 0f;
            _pulseTime = 0f;
            _pulsing = pulses && pulseTarget is not null;
        }
        if (shown != target)
        {
            _tickTime += delta;
            float t = tickDuration <= 0f ? 1f : Math.Clamp(_tickTime / tickDuration, 0f, 1f);
            float eased = 1f - (1f - t) * (1f - t);
            int next = t >= 1f ? target : (int)MathF.Round(_from + (target - _from) * eased);
            if (next != shown) Write(next);
        }
        if (_pulsing && pulseTarget is not null)
        {
            _pulseTime += delta;
            float p = pulseDuration <= 0f ? 1f : Math.Clamp(_pulseTime / pulseDuration, 0f, 1f);
            float s = 1f + (pulseScale - 1f) * MathF.Sin(p * MathF.PI);
            pulseTarget.LocalScale = new Vector3(s, s, 1f);
            if (p >= 1f) _pulsing = false;
        }
    }

    private void Write(int value)
    {
        shown = value;
        if (label is null) return;
        label.Text = NumberText.Of(value);
    }
}
