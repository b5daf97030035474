using System.Numerics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Stack;

/// <summary>One part of a gate panel that is resized when the panel stands in a wide gate: a transform's scale or a particle system's emission radius.</summary>
public sealed class ScaleTarget
{
    /// <summary>Whether the target is a particle system rather than a transform.</summary>
    public bool isParticles;

    public Transform? transform;

    public ParticleSystem? particles;

    /// <summary>Local scale given to <see cref="transform"/>.</summary>
    public Vector3 scale = new(3.3f, 1.15f, 0.2f);

    /// <summary>Emission radius given to <see cref="particles"/>, world units.</summary>
    public float radius = 1.6f;

    /// <summary>Applies the radius to the particle system, or the scale to the transform.</summary>
    public void ApplyScale()
    {
        if (isParticles)
        {
            if (particles is not null) particles.ShapeRadius = radius;
        }
        else if (transform is not null)
        {
            transform.LocalScale = scale;
        }
    }
}
