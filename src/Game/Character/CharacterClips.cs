using CoinTower.Engine.Animation;
using B = CoinTower.Engine.Animation.HumanBodyBones;

namespace CoinTower.Game.Character;

/// <summary>
/// The runner's clips, keyed in code on the standard skeleton (rest: facing +Z, limbs hanging down).
/// Angle conventions at rest: a negative X swings a leg or arm forward, a positive X bends a knee and
/// tips the spine or head forward, a negative X bends an elbow; a negative Z lifts the left arm out to
/// the side (positive Z the right); a positive Y turns a bone to the character's right.
/// </summary>
public static class CharacterClips
{
    /// <summary>Standing at ease: breathing, a slow sway, arms loose at the sides.</summary>
    public static AnimationClip Idle()
    {
        var w = new ClipWriter("idle", 2.4f, loop: true);
        w.Key(0f, B.Spine, 1f, 0f, 1f).Key(0.5f, B.Spine, 1f, 0f, -1f);
        w.Key(0f, B.Chest, 0f).Key(0.25f, B.Chest, 2.5f).Key(0.5f, B.Chest, 0f).Key(0.75f, B.Chest, 2.5f);
        w.Key(0f, B.Head, -2f, 0f, 2f).Key(0.5f, B.Head, 0f, 4f, -2f);
        w.Both(0f, B.LeftUpperArm, 2f, 0f, -9f).Both(0.25f, B.LeftUpperArm, 0f, 0f, -11f).Both(0.5f, B.LeftUpperArm, 2f, 0f, -9f).Both(0.75f, B.LeftUpperArm, 0f, 0f, -11f);
        w.Both(0f, B.LeftLowerArm, -14f).Both(0.5f, B.LeftLowerArm, -18f);
        w.Both(0f, B.LeftHand, 0f, 0f, 4f);
        w.Both(0f, B.LeftUpperLeg, 0f, 0f, -2f);
        w.Hips(0f, 0f, 0f).Hips(0.25f, 0f, -0.004f).Hips(0.5f, 0f, 0f).Hips(0.75f, 0f, -0.004f);
        return w.Clip;
    }

    /// <summary>A bouncy jog: high knees, pumping arms, a forward lean, hips that bob and twist against the chest.</summary>
    public static AnimationClip Run()
    {
        var w = new ClipWriter("run", 0.56f, loop: true);
        w.Cycle(B.LeftUpperLeg, (0f, -38f, 0f, 0f), (0.15f, -12f, 0f, 0f), (0.35f, 22f, 0f, 0f), (0.5f, 30f, 0f, 0f), (0.7f, -30f, 0f, 0f), (0.85f, -52f, 0f, 0f));
        w.Cycle(B.LeftLowerLeg, (0f, 12f, 0f, 0f), (0.15f, 28f, 0f, 0f), (0.35f, 18f, 0f, 0f), (0.5f, 65f, 0f, 0f), (0.7f, 105f, 0f, 0f), (0.85f, 55f, 0f, 0f));
        w.Cycle(B.LeftFoot, (0f, 12f, 0f, 0f), (0.15f, -16f, 0f, 0f), (0.35f, -26f, 0f, 0f), (0.5f, -30f, 0f, 0f), (0.7f, -40f, 0f, 0f), (0.85f, 4f, 0f, 0f));
        w.Cycle(B.LeftUpperArm, (0f, 38f, 0f, -10f), (0.5f, -48f, 0f, -12f));
        w.Cycle(B.LeftLowerArm, (0f, -65f, 0f, 0f), (0.5f, -105f, 0f, 0f));
        w.Key(0f, B.Hips, 0f, 9f, -2f).Key(0.5f, B.Hips, 0f, -9f, 2f);
        w.Key(0f, B.Spine, 9f, -4f).Key(0.5f, B.Spine, 9f, 4f);
        w.Key(0f, B.Chest, 4f, -9f).Key(0.5f, B.Chest, 4f, 9f);
        w.Key(0f, B.Head, -9f, 4f).Key(0.5f, B.Head, -9f, -4f);
        w.Hips(0.15f, 0f, -0.014f).Hips(0.4f, 0f, 0.016f).Hips(0.65f, 0f, -0.014f).Hips(0.9f, 0f, 0.016f);
        return w.Clip;
    }

    /// <summary>A small gain: a hop with both fists thrown up, then back to whatever plays next.</summary>
    public static AnimationClip Joy()
    {
        var w = new ClipWriter("joy", 0.9f, loop: false);
        w.Hips(0f, 0f, 0f).Hips(0.18f, 0f, -0.05f).Hips(0.4f, 0f, 0.07f).Hips(0.62f, 0f, 0.01f).Hips(0.75f, 0f, -0.025f).Hips(1f, 0f, 0f);
        w.Both(0f, B.LeftUpperLeg, 0f).Both(0.18f, B.LeftUpperLeg, -45f).Both(0.4f, B.LeftUpperLeg, -8f).Both(0.62f, B.LeftUpperLeg, -20f).Both(0.75f, B.LeftUpperLeg, -28f).Both(1f, B.LeftUpperLeg, 0f);
        w.Both(0f, B.LeftLowerLeg, 0f).Both(0.18f, B.LeftLowerLeg, 80f).Both(0.4f, B.LeftLowerLeg, 20f).Both(0.62f, B.LeftLowerLeg, 40f).Both(0.75f, B.LeftLowerLeg, 50f).Both(1f, B.LeftLowerLeg, 0f);
        w.Both(0f, B.LeftFoot, 0f).Both(0.18f, B.LeftFoot, -32f).Both(0.4f, B.LeftFoot, 25f).Both(0.62f, B.LeftFoot, 0f).Both(0.75f, B.LeftFoot, -20f).Both(1f, B.LeftFoot, 0f);
        w.Key(0f, B.Spine, 0f).Key(0.18f, B.Spine, 18f).Key(0.4f, B.Spine, -8f).Key(0.75f, B.Spine, 6f).Key(1f, B.Spine, 0f);
        w.Key(0f, B.Head, 0f).Key(0.18f, B.Head, -10f).Key(0.4f, B.Head, -18f).Key(0.75f, B.Head, -5f).Key(1f, B.Head, 0f);
        w.Both(0f, B.LeftUpperArm, 0f, 0f, -10f).Both(0.18f, B.LeftUpperArm, 30f, 0f, -20f).Both(0.4f, B.LeftUpperArm, -15f, 0f, -150f).Both(0.62f, B.LeftUpperArm, -10f, 0f, -140f).Both(0.8f, B.LeftUpperArm, 0f, 0f, -40f).Both(1f, B.LeftUpperArm, 0f, 0f, -10f);
        w.Both(0f, B.LeftLowerArm, -15f).Both(0.18f, B.LeftLowerArm, -60f).Both(0.4f, B.LeftLowerArm, -25f).Both(0.62f, B.LeftLowerArm, -45f).Both(1f, B.LeftLowerArm, -15f);
        return w.Clip;
    }

    /// <summary>A big gain: a short dance with swaying hips, bouncing knees and arms pointing up in turn.</summary>
    public static AnimationClip Dance()
    {
        var w = new ClipWriter("dance", 1.6f, loop: false);
        for (int beat = 0; beat <= 4; beat++)
        {
            float t = beat / 4f;
            float side = beat % 2 == 0 ? 1f : -1f;
            bool last = beat == 4;
            w.Hips(t, last ? 0f : side * 0.03f, last ? 0f : -0.035f);
            if (beat < 4) w.Hips(t + 0.125f, -side * 0.01f, -0.005f);
            w.Key(t, B.Hips, 0f, last ? 0f : side * 12f, last ? 0f : -side * 6f);
            w.Key(t, B.Spine, last ? 0f : 4f, 0f, last ? 0f : side * 10f);
            w.Key(t, B.Chest, 0f, last ? 0f : -side * 10f, last ? 0f : side * 4f);
            w.Key(t, B.Head, last ? 0f : -6f, last ? 0f : -side * 8f, last ? 0f : -side * 10f);
            w.Both(t, B.LeftUpperLeg, last ? 0f : -25f).Both(t, B.LeftLowerLeg, last ? 0f : 45f).Both(t, B.LeftFoot, last ? 0f : -18f);
            if (last)
            {
                w.Both(t, B.LeftUpperArm, 0f, 0f, -10f).Both(t, B.LeftLowerArm, -15f);
                continue;
            }
            // One arm points up to the sky, the other rests on the hip, swapping each beat.
            var up = side > 0 ? B.RightUpperArm : B.LeftUpperArm;
            var down = side > 0 ? B.LeftUpperArm : B.RightUpperArm;
            float outward = side > 0 ? 1f : -1f;
            // Each pose holds for most of its beat, so the arms swap quickly rather than drifting.
            foreach (float hold in new[] { t, t + 0.17f })
            {
                w.Key(hold, up, -20f, 0f, outward * 155f);
                w.Key(hold, down, 10f, 0f, -outward * 40f);
                w.Key(hold, side > 0 ? B.RightLowerArm : B.LeftLowerArm, -10f);
                w.Key(hold, side > 0 ? B.LeftLowerArm : B.RightLowerArm, -110f, 0f, 0f);
            }
        }
        return w.Clip;
    }

    /// <summary>Coins lost: the shoulders slump, the head hangs, then the body picks itself up again.</summary>
    public static AnimationClip Sad()
    {
        var w = new ClipWriter("sad", 1.2f, loop: false);
        foreach (float t in new[] { 0f, 1f })
        {
            w.Key(t, B.Spine, 0f).Key(t, B.Chest, 0f).Key(t, B.Head, 0f);
            w.Both(t, B.LeftShoulder, 0f).Both(t, B.LeftUpperArm, 0f, 0f, -10f).Both(t, B.LeftLowerArm, -15f);
            w.Hips(t, 0f, 0f);
        }
        foreach (float t in new[] { 0.3f, 0.7f })
        {
            w.Key(t, B.Spine, 10f).Key(t, B.Chest, 8f).Key(t, B.Head, 16f, t < 0.5f ? -10f : 10f);
            w.Both(t, B.LeftShoulder, 0f, 0f, 14f).Both(t, B.LeftUpperArm, -8f, 0f, 4f).Both(t, B.LeftLowerArm, -8f);
            w.Hips(t, 0f, -0.02f);
        }
        w.Both(0.3f, B.LeftUpperLeg, -10f).Both(0.3f, B.LeftLowerLeg, 18f).Both(0.7f, B.LeftUpperLeg, -10f).Both(0.7f, B.LeftLowerLeg, 18f);
        w.Both(0f, B.LeftUpperLeg, 0f).Both(0f, B.LeftLowerLeg, 0f).Both(1f, B.LeftUpperLeg, 0f).Both(1f, B.LeftLowerLeg, 0f);
        return w.Clip;
    }

    /// <summary>The stack is gone: crouched, face in the hands, shoulders shaking with sobs (loops until the level reloads).</summary>
    public static AnimationClip Cry()
    {
        var w = new ClipWriter("cry", 0.8f, loop: true);
        w.Hips(0f, 0f, -0.06f).Hips(0.25f, 0f, -0.066f).Hips(0.5f, 0f, -0.06f).Hips(0.75f, 0f, -0.066f);
        w.Both(0f, B.LeftUpperLeg, -42f, 0f, -4f).Both(0f, B.LeftLowerLeg, 70f).Both(0f, B.LeftFoot, -28f);
        w.Key(0f, B.Spine, 12f).Key(0.25f, B.Spine, 15f).Key(0.5f, B.Spine, 12f).Key(0.75f, B.Spine, 15f);
        w.Key(0f, B.Chest, 6f, 0f, 0f).Key(0.25f, B.Chest, 9f, 0f, 3f).Key(0.5f, B.Chest, 6f, 0f, 0f).Key(0.75f, B.Chest, 9f, 0f, -3f);
        w.Key(0f, B.Head, 16f, 0f, 4f).Key(0.25f, B.Head, 20f, 0f, 0f).Key(0.5f, B.Head, 16f, 0f, -4f).Key(0.75f, B.Head, 20f, 0f, 0f);
        w.Both(0f, B.LeftShoulder, 0f, 0f, -6f).Both(0.25f, B.LeftShoulder, 0f, 0f, -14f).Both(0.5f, B.LeftShoulder, 0f, 0f, -6f).Both(0.75f, B.LeftShoulder, 0f, 0f, -14f);
        w.Both(0f, B.LeftUpperArm, -58f, -20f, 12f).Both(0.5f, B.LeftUpperArm, -62f, -20f, 12f);
        w.Both(0f, B.LeftLowerArm, -135f).Both(0.5f, B.LeftLowerArm, -130f);
        w.Both(0f, B.LeftHand, -20f, 0f, 0f);
        return w.Clip;
    }

    /// <summary>The level is won: arms thrown up in a V, chest out, looking up, fists pumping (loops until the level reloads).</summary>
    public static AnimationClip Victory()
    {
        var w = new ClipWriter("victory", 1f, loop: true);
        w.Hips(0f, 0f, 0f).Hips(0.25f, 0f, 0.025f).Hips(0.5f, 0f, 0f).Hips(0.75f, 0f, 0.025f);
        w.Both(0f, B.LeftUpperLeg, 0f, 0f, -6f).Both(0.25f, B.LeftUpperLeg, -4f, 0f, -6f).Both(0.5f, B.LeftUpperLeg, 0f, 0f, -6f).Both(0.75f, B.LeftUpperLeg, -4f, 0f, -6f);
        w.Both(0f, B.LeftFoot, 0f).Both(0.25f, B.LeftFoot, 12f).Both(0.5f, B.LeftFoot, 0f).Both(0.75f, B.LeftFoot, 12f);
        w.Key(0f, B.Spine, -6f).Key(0.5f, B.Spine, -8f);
        w.Key(0f, B.Chest, -8f).Key(0.25f, B.Chest, -12f).Key(0.5f, B.Chest, -8f).Key(0.75f, B.Chest, -12f);
        w.Key(0f, B.Head, -16f, 0f, 6f).Key(0.5f, B.Head, -16f, 0f, -6f);
        w.Both(0f, B.LeftUpperArm, -15f, 0f, -140f).Both(0.25f, B.LeftUpperArm, -20f, 0f, -158f).Both(0.5f, B.LeftUpperArm, -15f, 0f, -140f).Both(0.75f, B.LeftUpperArm, -20f, 0f, -158f);
        w.Both(0f, B.LeftLowerArm, -40f).Both(0.25f, B.LeftLowerArm, -10f).Both(0.5f, B.LeftLowerArm, -40f).Both(0.75f, B.LeftLowerArm, -10f);
        return w.Clip;
    }

    /// <summary>A tuck jump: crouch, knees pulled up, arms out for balance, landing with a dip.</summary>
    public static AnimationClip Hop()
    {
        var w = new ClipWriter("hop", 0.6f, loop: false);
        w.Hips(0f, 0f, 0f).Hips(0.15f, 0f, -0.05f).Hips(0.45f, 0f, 0.06f).Hips(0.8f, 0f, -0.04f).Hips(1f, 0f, 0f);
        w.Both(0f, B.LeftUpperLeg, 0f).Both(0.15f, B.LeftUpperLeg, -40f).Both(0.45f, B.LeftUpperLeg, -85f).Both(0.8f, B.LeftUpperLeg, -35f).Both(1f, B.LeftUpperLeg, 0f);
        w.Both(0f, B.LeftLowerLeg, 0f).Both(0.15f, B.LeftLowerLeg, 75f).Both(0.45f, B.LeftLowerLeg, 110f).Both(0.8f, B.LeftLowerLeg, 65f).Both(1f, B.LeftLowerLeg, 0f);
        w.Both(0f, B.LeftFoot, 0f).Both(0.15f, B.LeftFoot, -30f).Both(0.45f, B.LeftFoot, 10f).Both(0.8f, B.LeftFoot, -25f).Both(1f, B.LeftFoot, 0f);
        w.Key(0f, B.Spine, 0f).Key(0.15f, B.Spine, 20f).Key(0.45f, B.Spine, 10f).Key(0.8f, B.Spine, 18f).Key(1f, B.Spine, 0f);
        w.Key(0f, B.Head, 0f).Key(0.15f, B.Head, -12f).Key(0.45f, B.Head, -6f).Key(0.8f, B.Head, -10f).Key(1f, B.Head, 0f);
        w.Both(0f, B.LeftUpperArm, 0f, 0f, -10f).Both(0.15f, B.LeftUpperArm, 35f, 0f, -15f).Both(0.45f, B.LeftUpperArm, -45f, 0f, -70f).Both(0.8f, B.LeftUpperArm, -20f, 0f, -45f).Both(1f, B.LeftUpperArm, 0f, 0f, -10f);
        w.Both(0f, B.LeftLowerArm, -15f).Both(0.45f, B.LeftLowerArm, -30f).Both(1f, B.LeftLowerArm, -15f);
        return w.Clip;
    }

    /// <summary>For the swinging figures: leaning and stepping toward their left (<paramref name="left"/>) or right, arms out.</summary>
    public static AnimationClip Lean(bool left)
    {
        float s = left ? 1f : -1f;
        var w = new ClipWriter(left ? "lean left" : "lean right", 1f, loop: true);
        w.Hips(0f, -s * 0.03f, -0.01f).Hips(0.5f, -s * 0.03f, -0.015f);
        w.Key(0f, B.Hips, 0f, 0f, s * 8f);
        w.Key(0f, B.Spine, 0f, 0f, s * 10f).Key(0.5f, B.Spine, 2f, 0f, s * 12f);
        w.Key(0f, B.Head, 0f, 0f, -s * 10f);
        w.Key(0f, left ? B.LeftUpperLeg : B.RightUpperLeg, -10f, 0f, -s * 22f);
        w.Key(0f, left ? B.RightUpperLeg : B.LeftUpperLeg, 0f, 0f, -s * 2f);
        w.Key(0f, left ? B.LeftLowerLeg : B.RightLowerLeg, 18f);
        w.Key(0f, left ? B.LeftUpperArm : B.RightUpperArm, 0f, 0f, -s * 70f).Key(0.5f, left ? B.LeftUpperArm : B.RightUpperArm, 0f, 0f, -s * 76f);
        w.Key(0f, left ? B.RightUpperArm : B.LeftUpperArm, 0f, 0f, s * 35f).Key(0.5f, left ? B.RightUpperArm : B.LeftUpperArm, 0f, 0f, s * 40f);
        w.Both(0f, B.LeftLowerArm, -20f);
        return w.Clip;
    }
}
