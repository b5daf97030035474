using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Character;

/// <summary>
/// The runner's look: one low-poly part per bone (round head with a cap and eyes, a rounded torso, capsule
/// limbs, chunky shoes), each a child object of its bone named "Bone (part)", so the parts follow the
/// skeleton and, in ragdoll mode, the physics bodies. Meshes and materials are shared by every part that
/// uses them and by every clone of the character.
/// </summary>
public static class CharacterBody
{
    /// <summary>Adds the parts to the bones of <paramref name="skeleton"/> (built by <see cref="HumanSkeletonBuilder"/>).</summary>
    public static void Build(HumanSkeleton skeleton, CharacterPalette palette)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        ArgumentNullException.ThrowIfNull(palette);
        var skin = Lit("Skin", palette.skin);
        var shirt = Lit("Shirt", palette.shirt);
        var shorts = Lit("Shorts", palette.shorts);
        var cap = Lit("Cap", palette.cap);
        var shoes = Lit("Shoes", palette.shoes);
        var eyes = Lit("Eyes", palette.eyes);
        var cheeks = Lit("Cheeks", palette.cheeks);
        var mouth = Lit("Mouth", palette.mouth);
        var sparkle = new Material("Eye sparkle", Color.White) { Unlit = true, CastsShadows = false };

        var ball = Primitives.Sphere(0.5f, 14, 9, "Body ball");
        var smallBall = Primitives.Sphere(0.5f, 8, 5, "Small ball");

        void Part(HumanBodyBones id, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null)
        {
            var bone = skeleton.GetBone(id);
            if (bone is null) return;
            var go = GameObject.CreateTemplate($"{id} ({name})");
            go.Layer = bone.GameObject.Layer;
            go.Transform.SetParent(bone, false);
            go.Transform.SetLocalPositionAndRotation(position, rotation ?? Quaternion.Identity);
            go.Transform.LocalScale = scale;
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
        }

        // Torso: shorts, belly and chest as overlapping rounded shapes.
        Part(HumanBodyBones.Hips, "shorts", ball, shorts, new Vector3(0f, -0.005f, 0f), new Vector3(0.2f, 0.13f, 0.15f));
        Part(HumanBodyBones.Spine, "belly", ball, shirt, new Vector3(0f, 0.035f, 0.006f), new Vector3(0.205f, 0.16f, 0.158f));
        Part(HumanBodyBones.Chest, "chest", ball, shirt, new Vector3(0f, 0.055f, 0f), new Vector3(0.235f, 0.235f, 0.165f));
        Part(HumanBodyBones.Neck, "neck", Primitives.Capsule(0.03f, 0.08f, 8, 2, "Neck"), skin, new Vector3(0f, 0.02f, 0f), Vector3.One);

        // Head: a big round face with a cap, eyes that the look-at turns, cheeks and a small smile.
        Part(HumanBodyBones.Head, "face", ball, skin, new Vector3(0f, 0.12f, 0f), new Vector3(0.28f));
        Part(HumanBodyBones.Head, "cap", ball, cap, new Vector3(0f, 0.175f, -0.006f), new Vector3(0.295f, 0.2f, 0.295f));
        Part(HumanBodyBones.Head, "visor", Primitives.Box(new Vector3(0.2f, 0.016f, 0.11f), "Visor"), cap,
            new Vector3(0f, 0.19f, 0.12f), Vector3.One, MathUtil.Euler(-8f, 0f, 0f));
        Part(HumanBodyBones.Head, "left cheek", smallBall, cheeks, new Vector3(-0.082f, 0.085f, 0.112f), new Vector3(0.045f, 0.03f, 0.02f));
        Part(HumanBodyBones.Head, "right cheek", smallBall, cheeks, new Vector3(0.082f, 0.085f, 0.112f), new Vector3(0.045f, 0.03f, 0.02f));
        Part(HumanBodyBones.Head, "mouth", smallBall, mouth, new Vector3(0f, 0.065f, 0.128f), new Vector3(0.05f, 0.016f, 0.02f));
        foreach (var eye in new[] { HumanBodyBones.LeftEye, HumanBodyBones.RightEye })
        {
            Part(eye, "eye", smallBall, eyes, Vector3.Zero, new Vector3(0.036f, 0.046f, 0.03f));
            Part(eye, "sparkle", smallBall, sparkle, new Vector3(0.006f, 0.01f, 0.014f), new Vector3(0.012f));
        }

        // Arms: a shirt sleeve on the upper arm, bare forearms, round hands.
        var sleeve = Primitives.Capsule(0.037f, 0.15f, 10, 2, "Sleeve");
        var forearm = Primitives.Capsule(0.029f, 0.135f, 10, 2, "Forearm");
        var thigh = Primitives.Capsule(0.047f, 0.21f, 10, 2, "Thigh");
        var shin = Primitives.Capsule(0.036f, 0.2f, 10, 2, "Shin");
        foreach (var left in new[] { true, false })
        {
            float side = left ? -1f : 1f;
            Part(left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm, "shoulder", ball, shirt, new Vector3(-side * 0.012f, -0.004f, 0f), new Vector3(0.078f));
            Part(left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm, "sleeve", sleeve, shirt, new Vector3(0f, -0.06f, 0f), Vector3.One);
            Part(left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm, "forearm", forearm, skin, new Vector3(0f, -0.055f, 0f), Vector3.One);
            Part(left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand, "hand", ball, skin, new Vector3(0f, -0.028f, 0.004f), new Vector3(0.072f, 0.08f, 0.066f));
            Part(left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg, "thigh", thigh, shorts, new Vector3(0f, -0.09f, 0f), Vector3.One);
            Part(left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg, "shin", shin, skin, new Vector3(0f, -0.09f, 0f), Vector3.One);
            Part(left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot, "shoe", ball, shoes, new Vector3(0f, 0.005f, 0.032f), new Vector3(0.085f, 0.065f, 0.155f));
        }
    }

    private static Material Lit(string name, Color color) => new(name, color);
}
