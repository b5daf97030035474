namespace CoinTower.Engine.Rendering;

/// <summary>Where a particle system emits from and in which direction particles leave (in the emitter's local axes).</summary>
public enum ParticleShape
{
    /// <summary>From inside a ball of the shape radius, moving outward from its centre.</summary>
    Sphere,

    /// <summary>From inside the upper half of a ball (+Y), moving outward and up.</summary>
    Hemisphere,

    /// <summary>From a flat disc in the XZ plane, moving outward along it.</summary>
    Circle,

    /// <summary>From a disc of the shape radius, moving up (+Y) within the shape angle.</summary>
    Cone,
}
