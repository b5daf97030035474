/*
 * Checks that SkinnedPartsCombiner.Combine merges a runner's opaque mesh parts into a single
 * skinned draw without changing their colours or movement. Each test builds a fresh template with
 * RunnerCharacter, combines it through its HumanSkeleton and inspects the renderers left on it.
 * The movement test also animates an uncombined runner as the reference, and PartVertices lists
 * that runner's vertices in the order the combined mesh is expected to store them.
 */
using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Rendering.Meshes;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Character;

namespace CoinTower.Game.Tests.Character;

public class CombineCharacterTests
{
    /// <summary>World positions of every part's vertices, part after part in hierarchy order.</summary>
    private static List<Vector3> PartVertices(GameObject runner)
    {
        var points = new List<Vector3>();
        // The order matters: the movement test compares this list with the combined mesh index by
        // index.
        foreach (var renderer in runner.GetComponentsInChildren<MeshRenderer>())
            foreach (var v in renderer.Mesh!.VertexData) points.Add(renderer.Transform.TransformPoint(v));
        return points;
    }

    [Fact]
    public void The_runners_parts_become_one_draw_that_moves_exactly_as_the_parts_do()
    {
        using var host = new HeadlessHost();
        var plain = RunnerCharacter.CreateTemplate("Plain");
        var combinedTemplate = RunnerCharacter.CreateTemplate("Combined");
        // Counted before combining, because Combine changes the template in place and removes the
        // part renderers.
        int before = DrawCalls.Count(combinedTemplate);

        var skinned = SkinnedPartsCombiner.Combine(combinedTemplate.GetComponent<HumanSkeleton>()!);

        Assert.NotNull(skinned);
        Assert.True(before >= 20, $"the parts drew in {before} calls");
        Assert.Equal(1, DrawCalls.Count(combinedTemplate));
        Assert.Empty(combinedTemplate.GetComponentsInChildren<MeshRenderer>(includeInactive: true));

        var a = host.Scene.Instantiate(plain);
        var b = host.Scene.Instantiate(combinedTemplate);
        // Both runners get the same speed and the same number of frames, so any difference in
        // position comes from the combining.
        foreach (var runner in new[] { a, b })
        {
            var animator = runner.GetComponent<Animator>()!;
            animator.SetFloat("speed", 1f);
        }
        host.Step(40);

        var expected = PartVertices(a);
        // The mesh's vertices become world positions only after the toWorld transform that
        // PrepareDraw hands out with them.
        var mesh = b.GetComponentInChildren<SkinnedMeshRenderer>()!.PrepareDraw(out var toWorld);
        Assert.Equal(expected.Count, mesh!.VertexCount);
        var actual = mesh.VertexData;
        float worst = 0f;
        for (int i = 0; i < expected.Count; i++) worst = MathF.Max(worst, Vector3.Distance(expected[i], Vector3.Transform(actual[i], toWorld)));
        Assert.True(worst < 1e-4f, $"a combined vertex is {worst} m from its part's vertex");
    }

    [Fact]
    public void Each_part_keeps_its_colour_in_the_vertices_of_one_white_material()
    {
        var runner = RunnerCharacter.CreateTemplate();
        // Read before combining, since the renderers holding these materials are gone afterwards.
        var colours = runner.GetComponentsInChildren<MeshRenderer>().Select(r => r.SharedMaterial!.Color).ToHashSet();

        var skinned = SkinnedPartsCombiner.Combine(runner.GetComponent<HumanSkeleton>()!)!;

        Assert.Equal(Color.White, skinned.SharedMaterial!.Color);
        // Comparing sets ignores how many vertices carry each colour and checks only that none is
        // lost or added.
        Assert.Equal(colours, skinned.SharedMesh!.Colors.ToHashSet());
        Assert.Equal(1, skinned.SharedMesh.SubMeshCount);
        Assert.Same(runner.GetComponent<HumanSkeleton>()!.GetBone(HumanBodyBones.Hips), skinned.RootBone);
    }

    [Fact]
    public void Transparent_or_textured_parts_and_parts_off_the_skeleton_are_left_as_they_are()
    {
        var runner = RunnerCharacter.CreateTemplate();
        var skeleton = runner.GetComponent<HumanSkeleton>()!;
        var glass = GameObject.CreateTemplate("Glasses");
        // The glasses hang on a bone but are transparent; the badge is opaque but hangs on the
        // runner's root instead of a bone. Each therefore has one reason to be left out.
        glass.Transform.SetParent(skeleton.GetBone(HumanBodyBones.Head), false);
        glass.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(0.1f);
        glass.AddComponent<MeshRenderer>().SharedMaterial = new Material("Glass", new Color(1f, 1f, 1f, 0.4f)) { Transparent = true };
        var badge = GameObject.CreateTemplate("Badge");
        badge.Transform.SetParent(runner.Transform, false);
        badge.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad();
        badge.AddComponent<MeshRenderer>().SharedMaterial = new Material("Badge");

        SkinnedPartsCombiner.Combine(skeleton);

        Assert.Equal(new[] { "Glasses", "Badge" }, runner.GetComponentsInChildren<MeshRenderer>().Select(r => r.GameObject.Name).OrderByDescending(n => n));
        // One draw for the combined body, plus one each for the glasses and the badge.
        Assert.Equal(3, DrawCalls.Count(runner));
    }
}
