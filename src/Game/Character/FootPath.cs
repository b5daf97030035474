using System.Numerics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Character;

/// <summary>A target that <see cref="FootIK"/> moves along a straight segment given in the FootIK's local space.</summary>
public sealed class FootPath
{
    /// <summary>The object moved.</summary>
    public Transform? foot;

    public Vector3 startPos;
    public Vector3 endPos;
}
