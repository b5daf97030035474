using System.Text.Json;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Animation;

public class AnimationCurveTests
{
    private const float Tolerance = 1e-5f;

    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(1f, 2f)]
    [InlineData(2f, 4f)]
    [InlineData(2.5f, 5f)]
    [InlineData(3f, 6f)]
    [InlineData(9f, 6f)]
    public void Linear_IsAStraightLine_ClampedOutsideItsKeys(float time, float expected)
    {
        Assert.Equal(expected, AnimationCurve.Linear(1f, 2f, 3f, 6f).Evaluate(time), Tolerance);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void EaseInOut_IsTheSmoothStep_BetweenItsValues(float s)
    {
        float smoothStep = s * s * (3f - 2f * s);
        Assert.Equal(10f + 20f * smoothStep, AnimationCurve.EaseInOut(0f, 10f, 2f, 30f).Evaluate(2f * s), Tolerance);
    }

    [Theory]
    [InlineData(-5f)]
    [InlineData(0.5f)]
    [InlineData(5f)]
    public void Constant_HasOneValueEverywhere(float time)
    {
        Assert.Equal(0.75f, AnimationCurve.Constant(0f, 1f, 0.75f).Evaluate(time));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(1.7f)]
    [InlineData(2.5f)]
    [InlineData(3f)]
    public void HermiteSegments_WithExactTangents_ReproduceACubic(float time)
    {
        // f(t) = t³ − 2t² + 1 and its slope f'(t) = 3t² − 4t, keyed at 0, 1 and 3.
        static float F(float t) => t * t * t - 2f * t * t + 1f;
        static float Slope(float t) => 3f * t * t - 4f * t;
        var curve = new AnimationCurve(
            new AnimationCurveKey(3f, F(3f), Slope(3f), Slope(3f)),
            new AnimationCurveKey(0f, F(0f), Slope(0f), Slope(0f)),
            new AnimationCurveKey(1f, F(1f), Slope(1f), Slope(1f)));

        Assert.Equal(F(time), curve.Evaluate(time), 1e-4f);
    }

    [Fact]
    public void InfiniteTangent_HoldsTheEarlierValueUntilTheNextKey()
    {
        var curve = new AnimationCurve(new AnimationCurveKey(0f, 1f, 0f, float.PositiveInfinity), new AnimationCurveKey(1f, 5f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void CurveWithoutKeys_IsZero_AndOneKey_IsItsValue_AndNaN_IsTheFirstValue()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(3f, new AnimationCurve(new AnimationCurveKey(1f, 3f)).Evaluate(-10f));
        Assert.Equal(2f, AnimationCurve.Linear(0f, 2f, 1f, 4f).Evaluate(float.NaN));
    }

    [Fact]
    public void AddKey_KeepsTimeOrder_RefusesASecondKeyAtOneTime_AndGivesSmoothTangents()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(1, curve.AddKey(2f, 4f));
        Assert.Equal(1, curve.AddKey(1f, 1f));
        Assert.Equal(-1, curve.AddKey(1f, 9f));

        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(1f, curve.Evaluate(1f));
        Assert.Equal(2f, curve[1].OutTangent, Tolerance); // (4 − 0) / (2 − 0)
        Assert.Equal(2f, curve[2].InTangent, Tolerance); // towards its one neighbour when it was added
        Assert.Equal(0f, curve[0].OutTangent); // alone when it was added, and neighbours keep their tangents
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 1f));
    }

    [Fact]
    public void MoveKeyAndRemoveKey_KeepTheKeysSorted()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.AddKey(new AnimationCurveKey(0.5f, 3f));

        Assert.Equal(2, curve.MoveKey(0, new AnimationCurveKey(2f, 7f)));
        Assert.Equal(new[] { 0.5f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        curve.RemoveKey(1);
        Assert.Equal(new[] { 0.5f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(2));
    }

    private sealed class Hop : Behaviour
    {
        public AnimationCurve JumpCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    }

    [Fact]
    public void Clone_OfATemplate_GetsItsOwnCopyOfTheCurve()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Hop");
        var original = template.AddComponent<Hop>().JumpCurve;

        var copy = host.Scene.Instantiate(template).GetComponent<Hop>()!.JumpCurve;
        Assert.NotSame(original, copy);
        Assert.Equal(original.Keys, copy.Keys);

        copy.AddKey(0.5f, 3f);
        Assert.Equal(2, original.Length);
        Assert.Equal(0.5f, original.Evaluate(0.5f), Tolerance);
    }

    [Fact]
    public void Curve_RoundTripsThroughJson()
    {
        var curve = new AnimationCurve(new AnimationCurveKey(0f, 1f, 0.5f, -2f), new AnimationCurveKey(1f, 3f, 4f, 4f));
        var back = JsonSerializer.Deserialize<AnimationCurve>(JsonSerializer.Serialize(curve))!;
        Assert.Equal(curve.Keys, back.Keys);
    }
}
