using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;

namespace CoinTower.Game.UI;

/// <summary>A gentle breathing of its object's scale (a hint or a call to action), in real time so it also moves while the game is paused.</summary>
public class PulseScale : Behaviour
{
    /// <summary>Largest change of the scale, as a fraction of 1.</summary>
    public float amplitude = 0.06f;

    /// <summary>Breaths per second.</summary>
    public float frequency = 1.2f;

    protected override void Update()
    {
        float s = 1f + amplitude * MathF.Sin(Time.UnscaledTimeSinceStart * frequency * 2f * MathF.PI);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}
