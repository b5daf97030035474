namespace CoinTower.Engine.Scenes;

/// <summary>
/// Hears that a <see cref="Transform"/>'s world placement changed (its own, a parent's or its scale): told once when
/// the placement is first changed after it was last read, so a listener that reads the transform again (its
/// <see cref="Transform.Version"/>, say) is told of the next change too. Told inside the change: it must not read or
/// change transforms there. The physics world uses it for its static bodies, so a query looks only at those that moved.
/// </summary>
internal interface ITransformMoveListener
{
    /// <summary>The transform's world placement changed since the listener last read it.</summary>
    void TransformMoved();
}
