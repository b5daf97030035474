using System.Numerics;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Character;

/// <summary>
/// Builds the runner as a template: the standard skeleton, its low-poly body, its ragdoll, an animator
/// playing the runner's controller, an <see cref="IKManager"/> whose hand goals hold the arms out for
/// balance (the game fades its master weight in while the player steers), and a <see cref="RagdollManager"/>
/// that turns the animator and the IK off in ragdoll mode.
/// </summary>
public static class RunnerCharacter
{
    /// <summary>Name of the object under the root that holds the IK targets.</summary>
    public const string TargetsName = "IK targets";

    /// <summary>Makes the template; instantiate it to put a runner in a scene.</summary>
    public static GameObject CreateTemplate(string name = "Character", CharacterPalette? palette = null)
    {
        var root = GameObject.CreateTemplate(name);
        var proportions = HumanProportions.Stylised();
        var skeleton = HumanSkeletonBuilder.Build(root, proportions);
        CharacterBody.Build(skeleton, palette ?? CharacterPalette.Runner());
        CharacterRagdoll.Build(skeleton, proportions);
        root.AddComponent<RagdollLimbLayer>();

        var animator = root.AddComponent<Animator>();
        animator.controller = CharacterAnimations.CreateRunnerController();
        animator.skeleton = skeleton;

        var ik = root.AddComponent<IKManager>();
        var targets = GameObject.CreateTemplate(TargetsName);
        targets.Transform.SetParent(root.Transform, false);
        var balance = IKPoseFiles.LoadBuiltIn("Balance");
        foreach (var goal in balance.ikControls)
        {
            var target = Child(targets.Transform, goal.bone + " target", goal.position, goal.rotation);
            var hint = goal.hasHint ? Child(targets.Transform, goal.hint + " hint", goal.hintPosition, Quaternion.Identity) : null;
            ik.ikControls.Add(new IKControl(goal.bone, target, hint, ikActive: true, weight: 1f, positionWeight: 1f, rotationWeight: 0f));
        }
        ik.masterWeight = 0f;

        var ragdoll = root.AddComponent<RagdollManager>();
        ragdoll.behaviours.Add(new ToggleableBehaviors(animator, false));
        ragdoll.behaviours.Add(new ToggleableBehaviors(ik, false));
        return root;
    }

    private static Transform Child(Transform parent, string name, Vector3 localPosition, Quaternion localRotation)
    {
        var go = GameObject.CreateTemplate(name);
        go.Transform.SetParent(parent, false);
        go.Transform.SetLocalPositionAndRotation(localPosition, localRotation);
        return go.Transform;
    }
}
