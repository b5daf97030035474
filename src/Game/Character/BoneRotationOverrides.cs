using System.Numerics;
using CoinTower.Engine.Animation;

namespace CoinTower.Game.Character;

/// <summary>A bone turned toward a fixed local rotation on top of the animation, by a weight.</summary>
public sealed class BoneRotationOverrides
{
    /// <summary>How far toward <see cref="localEuler"/>, 0..1 (scaled by the manager's master weight).</summary>
    public float weight;

    public HumanBodyBones bone;

    /// <summary>The target local rotation as Euler angles in degrees.</summary>
    public Vector3 localEuler;
}
