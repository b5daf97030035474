using BenchmarkDotNet.Attributes;
using CoinTower.Engine.Animation;

namespace CoinTower.Bench;

/// <summary>Evaluating curves as the game's fades, hops and pulses do every frame: it must allocate nothing.</summary>
[MemoryDiagnoser]
public class AnimationCurveBenchmarks
{
    private readonly AnimationCurve _easeInOut = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    private readonly AnimationCurve _manyKeys = new();

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i <= 32; i++) _manyKeys.AddKey(i / 32f, MathF.Sin(i * 0.4f));
    }

    /// <summary>1,000 evaluations across 0..1 of a two-key curve.</summary>
    [Benchmark]
    public float TwoKeys()
    {
        float sum = 0f;
        for (int i = 0; i < 1000; i++) sum += _easeInOut.Evaluate(i * 0.001f);
        return sum;
    }

    /// <summary>1,000 evaluations across 0..1 of a 33-key curve (the segment search matters).</summary>
    [Benchmark]
    public float ThirtyThreeKeys()
    {
        float sum = 0f;
        for (int i = 0; i < 1000; i++) sum += _manyKeys.Evaluate(i * 0.001f);
        return sum;
    }
}
