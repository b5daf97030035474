namespace CoinTower.Engine.Rendering;

/// <summary>Whether live particles stay where they were emitted in the world or move with their emitter.</summary>
public enum ParticleSpace
{
    World,
    Local,
}
