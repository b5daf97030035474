namespace CoinTower.Engine.Animation;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: at <paramref name="Time"/> the curve passes through
/// <paramref name="Value"/>, arriving with slope <paramref name="InTangent"/> and leaving with slope
/// <paramref name="OutTangent"/> (value units per time unit). An infinite tangent makes the segment on
/// that side hold the earlier key's value until the later key (a step).
/// </summary>
public readonly record struct AnimationCurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
