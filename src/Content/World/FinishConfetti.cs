using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Stack;

namespace CoinTower.Content.World;

/// <summary>
/// Confetti from both posts of the finish arch the moment the runner crosses the line: four bursts, two a
/// post, in pink and yellow and in blue and green, shot up and inwards so they rain down over the runner
/// and the first steps. The emitters are children of the finish line, so every level's arch has its own. (A new
/// best score has its own confetti on the complete screen, near the runner: <see cref="Game.UI.ScreenConfetti"/>.)
/// Hears the finish while enabled (OnEnable to OnDisable).
/// </summary>
public sealed class FinishConfetti : Behaviour
{
    /// <summary>The bursts, played together.</summary>
    public List<ParticleSystem> bursts = new();

    private Action? _onFinish;

    /// <summary>Puts the confetti on <paramref name="finishLine"/>, a finish arch over a road <paramref name="roadWidth"/> metres wide.</summary>
    public static FinishConfetti AddTo(GameObject finishLine, float roadWidth)
    {
        var confetti = finishLine.AddComponent<FinishConfetti>();
        (Color, Color)[] colours =
        {
            (new Color(1f, 0.36f, 0.62f), new Color(1f, 0.85f, 0.25f)),
            (new Color(0.3f, 0.62f, 1f), new Color(0.4f, 0.9f, 0.45f)),
        };
        for (int side = -1; side <= 1; side += 2)
        {
            for (int c = 0; c < colours.Length; c++)
            {
                var emitter = finishLine.Scene is null ? GameObject.CreateTemplate("Confetti") : new GameObject("Confetti");
                emitter.Transform.SetParent(finishLine.Transform, false);
                emitter.Transform.LocalPosition = new Vector3(side * (roadWidth * 0.5f + 0.15f), 3f, 0f);
                // Up and a little in over the road, so the pieces fall where the runner is.
                emitter.Transform.LocalRotation = MathUtil.Euler(0f, 0f, side * 35f);
                var particles = emitter.AddComponent<ParticleSystem>();
                particles.BurstCount = 44;
                particles.MaxParticles = 56;
                particles.Shape = ParticleShape.Cone;
                particles.ShapeRadius = 0.1f;
                particles.ShapeAngle = 30f;
                particles.Speed = new FloatRange(7f, 11f);
                particles.Lifetime = new FloatRange(2f, 3f);
                particles.StartSize = new FloatRange(0.13f, 0.21f);
                particles.Gravity = 5f;
                particles.Drag = 1.1f;
                particles.AngularVelocity = new FloatRange(-360f, 360f);
                particles.StartColor = colours[c].Item1;
                particles.StartColor2 = colours[c].Item2;
                particles.SizeAtEnd = 0.8f;
                particles.PlayOnEnable = false;
                confetti.bursts.Add(particles);
            }
        }
        return confetti;
    }

    protected override void OnEnable()
    {
        _onFinish ??= Burst;
        Finish.PlayerReachedFinishEvent.Add(_onFinish);
    }

    protected override void OnDisable()
    {
        if (_onFinish is not null) Finish.PlayerReachedFinishEvent.Remove(_onFinish);
    }

    /// <summary>Every burst at once.</summary>
    public void Burst()
    {
        for (int i = 0; i < bursts.Count; i++) bursts[i].Emit(bursts[i].BurstCount);
    }
}
