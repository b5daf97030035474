using System.Numerics;
using BenchmarkDotNet.Attributes;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Character;

namespace CoinTower.Bench;

/// <summary>
/// The runner's animation step as a frame runs it: the animator (a blend tree, a cross-fade), the IK pass with
/// the balance goals and a look-at, and the pose tool feeding the IK. Steady frames must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CharacterAnimationBenchmarks
{
    private HeadlessHost _host = null!;
    private Animator _animator = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var runner = _host.Scene.Instantiate(RunnerCharacter.CreateTemplate());
        _animator = runner.GetComponent<Animator>()!;
        _animator.SetFloat("speed", 0.7f);
        var ik = runner.GetComponent<IKManager>()!;
        ik.masterWeight = 1f;
        ik.lookIK = new LookIK(new GameObject("look").Transform, 1f, 0.3f, 1f);
        ik.lookIK.lookTarget!.Position = new Vector3(1f, 1f, 3f);
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of a running, balancing, looking runner.</summary>
    [Benchmark]
    public void RunningFrame() => _host.Step();

    /// <summary>One frame with a reaction starting every 30 frames, so cross-fades and blend trees both run.</summary>
    [Benchmark]
    public void FrameWithReactions()
    {
        if (++_frame % 30 == 0) _animator.SetTrigger("joy");
        _host.Step();
    }
}
