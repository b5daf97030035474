using System.Numerics;

namespace CoinTower.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, as the desktop draws it (a camera-facing square).</summary>
public struct Particle
{
    /// <summary>Centre, in world space (or the emitter's local space when it simulates locally).</summary>
    public Vector3 Position;

    /// <summary>Units per second, in the same space as <see cref="Position"/>.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds of game time since the particle was emitted.</summary>
    public float Age;

    /// <summary>Seconds the particle lives in all.</summary>
    public float Lifetime;

    /// <summary>Side length at birth, in world units, before the size-over-lifetime factor.</summary>
    public float StartSize;

    /// <summary>Side length now, in world units.</summary>
    public float Size;

    /// <summary>Colour at birth, before the colour-over-lifetime tint.</summary>
    public Color StartColor;

    /// <summary>Colour now (alpha fades it).</summary>
    public Color Color;

    /// <summary>Turn of the square in the view plane, in degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second of <see cref="Rotation"/>.</summary>
    public float AngularVelocity;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
