/*
 * Setup hangs 1,000 Spinners under one root and runs ten frames, so that OneFrame times only the
 * steady cost of calling their three callbacks and updating their transforms.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;

namespace CoinTower.Bench;

/// <summary>One frame of a scene with 1,000 active behaviours that tick, late-tick and step physics.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update()
        {
            // At 90 degrees a second, a frame of 1/60 s adds 1.5 degrees; the angle stays in
            // degrees until the rotation is built.
            _angle += 90f * Engine.Timing.Time.Delta;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * Engine.MathUtil.Deg2Rad);
        }

        protected override void LateUpdate() => Transform.LocalPosition += new Vector3(0f, 0f, 0.001f);

        /// <summary>
        /// Losing 0.1 % a step keeps the angle bounded: at 1.5 degrees gained per step it levels
        /// off near 1,500.
        /// </summary>
        protected override void FixedUpdate() => _angle *= 0.999f;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { FrameDelta = 1f / 60f };
        var root = new GameObject("Root");
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject($"Spinner {i}");
            go.Transform.SetParent(root.Transform, false);
            go.AddComponent<Spinner>();
        }
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrame() => _host.Step();
}
