using System.Numerics;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Character;

/// <summary>
/// Authors the runner's ragdoll on its bones: a rigid body and collider on the hips, and a rigid body, a
/// collider and a joint on each of the spine, chest, head, upper and lower arms, and upper and lower legs
/// (hands, feet and the neck ride on their parents). Masses add up to about 21 kg. Colliders stop short of
/// the joints, so neighbouring parts do not start inside each other. Everything starts kinematic with its
/// collider off: the <see cref="RagdollManager"/> switches it on. The colliders are on <see cref="Layer"/>,
/// which a <see cref="RagdollLimbLayer"/> on the character keeps from colliding with itself.
/// </summary>
public static class CharacterRagdoll
{
    /// <summary>The physics layer of the ragdoll's colliders, which do not collide with each other (see <see cref="RagdollLimbLayer"/>).</summary>
    public const int Layer = 9;

    public const string LayerName = "Ragdoll";

    /// <summary>Adds the ragdoll to <paramref name="skeleton"/>'s bones (built by <see cref="HumanSkeletonBuilder"/> with <paramref name="p"/>).</summary>
    public static void Build(HumanSkeleton skeleton, HumanProportions p)
    {
        Rigidbody Body(HumanBodyBones id, float mass)
        {
            var go = skeleton.GetBone(id)!.GameObject;
            go.Layer = Layer;
            var body = go.AddComponent<Rigidbody>();
            body.Mass = mass;
            body.IsKinematic = true;
            body.AngularDamping = 0.3f;
            body.LinearDamping = 0.02f;
            return body;
        }

        void Capsule(HumanBodyBones id, float radius, float length, bool up)
        {
            var c = skeleton.GetBone(id)!.GameObject.AddComponent<CapsuleCollider>();
            c.Radius = radius;
            c.Height = length;
            c.Center = new Vector3(0f, (up ? 0.5f : -0.5f) * length + (up ? 0.01f : -0.01f), 0f);
            c.Enabled = false;
        }

        void Sphere(HumanBodyBones id, float radius, Vector3 center)
        {
            var c = skeleton.GetBone(id)!.GameObject.AddComponent<SphereCollider>();
            c.Radius = radius;
            c.Center = center;
            c.Enabled = false;
        }

        void Joint(HumanBodyBones id, HumanBodyBones connected, Vector3 anchor, Vector3 axis, float swing, float lowTwist, float highTwist)
        {
            var joint = skeleton.GetBone(id)!.GameObject.AddComponent<Joint>();
            joint.ConnectedBody = skeleton.GetBone(connected)!.GetComponent<Rigidbody>();
            joint.Anchor = anchor;
            joint.Axis = axis;
            joint.SwingLimit = swing;
            joint.LowTwistLimit = lowTwist;
            joint.HighTwistLimit = highTwist;
        }

        Body(HumanBodyBones.Hips, 3.5f);
        Sphere(HumanBodyBones.Hips, 0.085f, new Vector3(0f, -0.005f, 0f));

        Body(HumanBodyBones.Spine, 2.5f);
        Sphere(HumanBodyBones.Spine, 0.075f, new Vector3(0f, 0.05f, 0f));
        Joint(HumanBodyBones.Spine, HumanBodyBones.Hips, Vector3.Zero, Vector3.UnitY, 25f, -15f, 15f);

        Body(HumanBodyBones.Chest, 3.5f);
        var chest = skeleton.GetBone(HumanBodyBones.Chest)!.GameObject.AddComponent<BoxCollider>();
        chest.Size = new Vector3(0.2f, 0.16f, 0.14f);
        chest.Center = new Vector3(0f, 0.08f, 0f);
        chest.Enabled = false;
        Joint(HumanBodyBones.Chest, HumanBodyBones.Spine, Vector3.Zero, Vector3.UnitY, 25f, -15f, 15f);

        Body(HumanBodyBones.Head, 2.5f);
        Sphere(HumanBodyBones.Head, 0.135f, new Vector3(0f, 0.13f, 0f));
        Joint(HumanBodyBones.Head, HumanBodyBones.Chest, new Vector3(0f, -p.headOffset, 0f), Vector3.UnitY, 40f, -45f, 45f);

        foreach (var left in new[] { true, false })
        {
            var upperArm = left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm;
            var lowerArm = left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm;
            var upperLeg = left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg;
            var lowerLeg = left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg;

            Body(upperArm, 0.8f);
            Capsule(upperArm, 0.036f, p.upperArmLength - 0.02f, up: false);
            Joint(upperArm, HumanBodyBones.Chest, Vector3.Zero, -Vector3.UnitY, 85f, -60f, 60f);

            Body(lowerArm, 0.7f);
            Capsule(lowerArm, 0.032f, p.lowerArmLength + p.handLength * 0.6f, up: false);
            Joint(lowerArm, upperArm, Vector3.Zero, -Vector3.UnitY, 75f, -10f, 10f);

            Body(upperLeg, 2f);
            Capsule(upperLeg, 0.048f, p.upperLegLength - 0.03f, up: false);
            Joint(upperLeg, HumanBodyBones.Hips, Vector3.Zero, -Vector3.UnitY, 60f, -20f, 20f);

            Body(lowerLeg, 1.4f);
            Capsule(lowerLeg, 0.04f, p.lowerLegLength, up: false);
            Joint(lowerLeg, upperLeg, Vector3.Zero, -Vector3.UnitY, 70f, -5f, 5f);
        }
    }
}
