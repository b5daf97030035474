using CoinTower.Engine.Animation;
using CoinTower.Engine.Diagnostics;

namespace CoinTower.Game.Data;

/// <summary>A shared animation curve (shapes of fades, hops and flights over normalised time).</summary>
public class AnimationCurveVariable : VariableBase<AnimationCurve>
{
    public AnimationCurveVariable() => value = new AnimationCurve();

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time) => Value.Evaluate(time);

    /// <summary>Logs "Adding key: time, value" and adds that key to the curve in place; no change is announced.</summary>
    public void AddValue(float _time, float _value)
    {
        Log.Info(string.Format("Adding key: {0}, {1}", _time, _value));
        Value.AddKey(_time, _value);
    }
}
