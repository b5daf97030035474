using System.Numerics;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Tests.Animation;

/// <summary>A live humanoid with an animator, in a fresh headless session.</summary>
public sealed class AnimationRig : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public GameObject Root { get; }
    public HumanSkeleton Skeleton { get; }
    public Animator Animator { get; }

    public AnimationRig(AnimatorController? controller = null)
    {
        Root = new GameObject("Character");
        Skeleton = HumanSkeletonBuilder.Build(Root, HumanProportions.Stylised());
        Animator = Root.AddComponent<Animator>();
        Animator.controller = controller;
    }

    public Transform Bone(HumanBodyBones bone) => Skeleton.GetBone(bone)!;

    /// <summary>Local rotation of a bone relative to its rest, as the animator last wrote it.</summary>
    public Quaternion Local(HumanBodyBones bone) => Bone(bone).LocalRotation;

    public void Dispose() => Host.Dispose();

    /// <summary>A clip that holds one bone turned about X by <paramref name="degrees"/> for its whole length.</summary>
    public static AnimationClip Hold(string name, HumanBodyBones bone, float degrees, bool loop = true, float length = 1f)
        => new AnimationClip(name, length, loop).Rotate(bone, 0f, degrees).Rotate(bone, length * 0.5f, degrees);

    public static float AngleX(Quaternion q) => MathUtil.DeltaAngle(0f, MathUtil.ToEuler(q).X);
}
