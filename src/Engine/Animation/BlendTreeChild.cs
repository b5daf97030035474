namespace CoinTower.Engine.Animation;

/// <summary>One motion of a <see cref="BlendTree1D"/> and the parameter value at which it plays alone.</summary>
public sealed class BlendTreeChild
{
    public float threshold;
    public Motion? motion;
}
