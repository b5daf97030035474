using System.Numerics;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Character;

namespace CoinTower.Game.Tests.Character;

/// <summary>A live humanoid with an animator standing at rest and an <see cref="IKManager"/> beside it.</summary>
public sealed class CharacterRig : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public GameObject Root { get; }
    public Animator Animator { get; }
    public IKManager IK { get; }

    public CharacterRig()
    {
        Root = new GameObject("Character");
        HumanSkeletonBuilder.Build(Root, HumanProportions.Stylised());
        Animator = Root.AddComponent<Animator>();
        var controller = new AnimatorController("rest");
        controller.AddState("Rest", null);
        Animator.controller = controller;
        IK = Root.AddComponent<IKManager>();
    }

    /// <summary>A target object at a world position, outside the character.</summary>
    public Transform Target(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.Transform;
    }

    public void Dispose() => Host.Dispose();
}
