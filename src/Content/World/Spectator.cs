using CoinTower.Engine;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Rendering.Meshes;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Character;
using CoinTower.Game.Run;

namespace CoinTower.Content.World;

/// <summary>
/// A cheering figure beside the track that sways from side to side and leans into the sway: the runner's
/// body in other colours, drawn as one skinned mesh, without the runner's ragdoll or IK.
/// </summary>
public static class Spectator
{
    /// <summary>How many looks (palettes) spectators come in.</summary>
    public static int Looks => Palettes.Length;

    private static readonly CharacterPalette[] Palettes =
    {
        new() { shirt = Color.FromRgb(0x39C46B), shorts = Color.FromRgb(0x27334F), cap = Color.FromRgb(0xFFFFFF) },
        new() { shirt = Color.FromRgb(0xFF7A3D), shorts = Color.FromRgb(0x3D5AFE), cap = Color.FromRgb(0x2B2B2B) },
        new() { shirt = Color.FromRgb(0xB46CFF), shorts = Color.FromRgb(0x1F8A70), cap = Color.FromRgb(0xFFD23F) },
    };

    /// <summary>A spectator of look <paramref name="look"/> (any number; taken round the palettes), <paramref name="phase"/> seconds into its sway.</summary>
    public static GameObject CreateTemplate(int look, float phase)
    {
        var root = GameObject.CreateTemplate("Spectator");
        var skeleton = HumanSkeletonBuilder.Build(root, HumanProportions.Stylised());
        CharacterBody.Build(skeleton, Palettes[(look % Palettes.Length + Palettes.Length) % Palettes.Length]);
        SkinnedPartsCombiner.Combine(skeleton);
        var animator = root.AddComponent<Animator>();
        animator.controller = CharacterAnimations.CreateSwingingFigureController();
        animator.skeleton = skeleton;
        // Nothing reads a spectator's bones but the picture.
        animator.forLooksOnly = true;
        var swing = root.AddComponent<Prisoner>();
        swing.animator = animator;
        swing.amplitude = 0.6f;
        swing.speed = 2.4f;
        swing.time = phase;
        return root;
    }
}
