namespace CoinTower.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step (mass matters).</summary>
    Force = 0,

    /// <summary>An acceleration in m/s², applied over the next physics step (mass does not matter).</summary>
    Acceleration = 1,

    /// <summary>An instant impulse in newton seconds (mass matters).</summary>
    Impulse = 2,

    /// <summary>An instant change of velocity in m/s (mass does not matter).</summary>
    VelocityChange = 3,
}
