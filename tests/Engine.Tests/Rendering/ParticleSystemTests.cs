using System.Numerics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem MakeBurst(Action<ParticleSystem>? configure = null, bool active = true)
    {
        var go = new GameObject("Burst");
        go.SetActive(active);
        var system = go.AddComponent<ParticleSystem>();
        system.BurstCount = 30;
        system.Lifetime = FloatRange.Constant(1f);
        system.Speed = FloatRange.Constant(2f);
        system.Gravity = 0f;
        configure?.Invoke(system);
        return system;
    }

    [Fact]
    public void ABurst_LeavesFromWhereTheObjectWasPlacedAfterActivation()
    {
        using var host = new HeadlessHost();
        var system = MakeBurst(s => s.ShapeRadius = 0f, active: false);
        // As a pool does it: activate, then place.
        system.GameObject.SetActive(true);
        system.Transform.Position = new Vector3(5f, 1f, 20f);
        Assert.Equal(0, system.ParticleCount);
        host.Step();

        Assert.Equal(30, system.ParticleCount);
        foreach (var p in system.Particles)
        {
            Assert.True(Vector3.Distance(new Vector3(5f, 1f, 20f), p.Position) < 0.01f, $"particle at {p.Position}");
            Assert.Equal(2f, p.Velocity.Length(), 3);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void WhileTheSceneIsNotDrawn_BurstsAndStreamsAreDropped_AndAreBackOnceItIs(bool looping, bool emitDirectly)
    {
        using var host = new HeadlessHost();
        host.Scene.IsDrawn = false;
        var system = MakeBurst(s =>
        {
            s.Looping = looping;
            s.RateOverTime = 50f;
        });
        system.Play();
        if (emitDirectly) system.Emit(10);
        for (int i = 0; i < 3; i++) host.Step();

        Assert.Equal(0, system.ParticleCount);
        Assert.Equal(looping, system.IsAlive);

        host.Scene.IsDrawn = true;
        system.Play();
        host.Step();
        Assert.True(system.ParticleCount >= 30, $"{system.ParticleCount} particles once drawn again");
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Hemisphere)]
    [InlineData(ParticleShape.Circle)]
    [InlineData(ParticleShape.Cone)]
    public void EmissionShapes_StartParticlesWithinTheirRadius_MovingOutOfTheShape(ParticleShape shape)
    {
        using var host = new HeadlessHost();
        var system = MakeBurst(s =>
        {
            s.Shape = shape;
            s.ShapeRadius = 1.6f;
            s.BurstCount = 100;
        });
        system.Emit(100);
        foreach (var p in system.Particles)
        {
            Assert.True(p.Position.Length() <= 1.6f + 1e-4f, $"{shape}: start {p.Position} outside the radius");
            if (shape is ParticleShape.Circle or ParticleShape.Cone) Assert.Equal(0f, p.Position.Y, 4);
            if (shape is ParticleShape.Hemisphere or ParticleShape.Cone) Assert.True(p.Velocity.Y >= 0f, $"{shape}: {p.Velocity} heads down");
            if (shape == ParticleShape.Circle) Assert.Equal(0f, p.Velocity.Y, 4);
        }
    }

    [Fact]
    public void Particles_FallShrinkAndFade_ThenDieAtTheirLifetime()
    {
        using var host = new HeadlessHost();
        var system = MakeBurst(s =>
        {
            s.Gravity = 10f;
            s.Speed = FloatRange.Constant(0f);
            s.StartSize = FloatRange.Constant(0.4f);
            s.SizeAtStart = 1f;
            s.SizeAtEnd = 0f;
            s.StartColor = s.StartColor2 = Color.Yellow;
            s.TintAtStart = Color.White;
            s.TintAtEnd = Color.White.WithAlpha(0f);
        });
        host.Step();
        host.FrameDelta = 0.25f;
        host.Step(2);

        var p = system.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 3);
        Assert.Equal(-5f, p.Velocity.Y, 3);
        Assert.True(p.Position.Y < -1f, $"fell to {p.Position.Y}");
        Assert.Equal(0.2f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
        Assert.Equal(Color.Yellow.R, p.Color.R, 3);
        Assert.True(system.IsAlive);

        host.Step(2);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive);
    }

    [Fact]
    public void ATimeScaleOfZero_FreezesParticles()
    {
        using var host = new HeadlessHost();
        var system = MakeBurst();
        host.Step();
        var before = system.Particles[0].Position;
        Time.Scale = 0f;
        host.Step(10);
        Assert.Equal(before, system.Particles[0].Position);
        Assert.Equal(30, system.ParticleCount);
    }

    [Fact]
    public void TheBufferCapsLiveParticles_AndDisablingClearsThem()
    {
        using var host = new HeadlessHost();
        var system = MakeBurst(s => s.MaxParticles = 10);
        host.Step();
        Assert.Equal(10, system.ParticleCount);
        system.Emit(5);
        Assert.Equal(10, system.ParticleCount);

        system.GameObject.SetActive(false);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(host.Scene.Registry<ParticleSystem>().Contains(system));
    }

    /// <summary>Runs an action once, in its next update or late update.</summary>
    private sealed class Nudge : Behaviour
    {
        [Runtime] public Action? InUpdate;
        [Runtime] public Action? InLateUpdate;

        protected override void Update() => Take(ref InUpdate)?.Invoke();
        protected override void LateUpdate() => Take(ref InLateUpdate)?.Invoke();

        private static Action? Take(ref Action? action)
        {
            var taken = action;
            action = null;
            return taken;
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void ASystemWithNothingLeft_PlayedOrEmittingAgainEarlierInTheFrame_MovesItsParticlesThatSameFrame(bool inLateUpdate, bool play)
    {
        using var host = new HeadlessHost();
        var nudge = new GameObject("Nudge").AddComponent<Nudge>();
        var system = MakeBurst();
        host.Step();
        host.FrameDelta = 0.5f;
        host.Step(3);
        Assert.False(system.IsAlive, "the burst should be over");

        Action wake = play ? system.Play : () => system.Emit(5);
        if (inLateUpdate) nudge.InLateUpdate = wake;
        else nudge.InUpdate = wake;
        host.FrameDelta = 0.1f;
        host.Step();

        Assert.Equal(play ? 30 : 5, system.ParticleCount);
        // A burst is emitted by the frame's step, after the ones alive moved; emitted particles moved with them.
        float age = play ? 0f : 0.1f;
        foreach (var p in system.Particles) Assert.Equal(age, p.Age, 4);
        host.Step();
        foreach (var p in system.Particles) Assert.Equal(age + 0.1f, p.Age, 4);
    }

    [Fact]
    public void ALoopingSystem_StreamsAtItsRate_UntilStopped()
    {
        using var host = new HeadlessHost();
        var system = MakeBurst(s =>
        {
            s.BurstCount = 0;
            s.Looping = true;
            s.RateOverTime = 30f;
            s.Lifetime = FloatRange.Constant(5f);
        });
        host.RunFor(1f);
        Assert.InRange(system.ParticleCount, 29, 31);
        system.Stop();
        host.RunFor(0.5f);
        Assert.InRange(system.ParticleCount, 29, 31);
        Assert.True(system.IsAlive);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void PlayingAgain_StartsANewBurstBesideTheOldParticles()
    {
        using var host = new HeadlessHost();
        var system = MakeBurst(s => s.BurstCount = 5);
        host.Step();
        system.Play();
        host.Step();
        Assert.Equal(10, system.ParticleCount);
    }
}
