using CoinTower.Engine.Animation;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Camera;
using CoinTower.Game.Stack;

namespace CoinTower.Content.World;

/// <summary>
/// Makes every coin the column gains pop as it lands on top: the column's coins carry a <see cref="Pulsate"/>,
/// and each time the top coin changes to a higher one its pulse plays. A gate that adds twenty coins runs a
/// ripple of pops up the column; a coin knocked off pops nothing.
/// </summary>
public sealed class ColumnPulses : Behaviour
{
    public CoinStack_Jellified? stack;

    private int _lastActive;
    private Action<Transform>? _onTopChanged;

    /// <summary>The pop every column coin plays: a quick swell to 122% and back in 0.15 s (a gate adding many coins runs a short ripple up the top of the column).</summary>
    public static Pulsate AddTo(GameObject coinTemplate)
    {
        var pulse = coinTemplate.AddComponent<Pulsate>();
        pulse.duration = 0.15f;
        pulse.curve = new AnimationCurve(new AnimationCurveKey(0f, 1f, 0f, 0f), new AnimationCurveKey(0.3f, 1.22f, 0f, 0f), new AnimationCurveKey(1f, 1f, 0f, 0f));
        return pulse;
    }

    protected override void OnEnable()
    {
        if (stack is null) return;
        _onTopChanged ??= OnTopChanged;
        stack.StackTopmostTransformChangedEvent += _onTopChanged;
    }

    protected override void OnDisable()
    {
        if (stack is not null && _onTopChanged is not null) stack.StackTopmostTransformChangedEvent -= _onTopChanged;
    }

    private void OnTopChanged(Transform top)
    {
        int active = stack!.CurrentlyActive;
        if (active > _lastActive) top.GameObject.GetComponent<Pulsate>()?.DoPulse();
        _lastActive = active;
    }
}
