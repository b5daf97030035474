using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Stack;

namespace CoinTower.Game.Tests.Stack;

/// <summary>The stairs built in a running scene: numbered steps in turn-about materials, labels lying flat on each step, the heights asked past the last step.</summary>
public class StairsGeneratorTests
{
    [Fact]
    public void Stairs_built_in_the_scene_number_their_steps_cycle_the_materials_and_lay_each_label_on_its_step()
    {
        using var host = new HeadlessHost();
        var step = GameObject.CreateTemplate("Step");
        step.AddComponent<BoxCollider>();
        step.AddComponent<MeshRenderer>();
        var label = GameObject.CreateTemplate("Label");
        label.AddComponent<WorldLabel>();
        var red = new Material("Red");
        var blue = new Material("Blue");

        var stairs = new GameObject("Finish stairs");
        var generator = stairs.AddComponent<StairsGenerator>();
        generator.stairTemplate = step;
        generator.labelTemplate = label;
        generator.materials.AddRange(new[] { red, blue });
        generator.multipliers.AddRange(new[] { 2, 4, 8 });
        generator.stairSize = new Vector3(4, 0.36f, 1.6f);
        generator.lastStairSize = new Vector3(4, 0.36f, 4f);
        generator.labelYOffset = 0.01f;
        generator.Generate();

        var holder = stairs.Transform.Find(StairsGenerator.GeneratedName)!;
        Assert.Same(host.Scene, holder.GameObject.Scene);
        var steps = holder.GameObject.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(new[] { "Step 1", "Step 2", "Step 3" }, steps.Select(r => r.GameObject.Name));
        Assert.Equal(new[] { red, blue, red }, steps.Select(r => r.SharedMaterial));
        var labels = holder.GameObject.GetComponentsInChildren<WorldLabel>();
        Assert.Equal(new[] { "Label 1", "Label 2", "Label 3" }, labels.Select(l => l.GameObject.Name));
        Assert.Equal(new[] { "x2", "x4", "x8" }, labels.Select(l => l.Text));
        var heights = new[] { 0.37f, 0.73f, 1.09f };
        var depths = new[] { 0.8f, 2.4f, 5.2f };
        for (int i = 0; i < 3; i++)
        {
            var at = labels[i].Transform.Position;
            Assert.Equal(heights[i], at.Y, 4);
            Assert.Equal(depths[i], at.Z, 4);
            Assert.True(Vector3.Distance(-Vector3.UnitY, labels[i].Transform.Forward) < 1e-4f, "a label lies flat, read from above");
        }

        Assert.Equal(1.08f, generator.TopOf(7), 4); // past the last step: the top of the stairs
        Assert.Equal(0.36f, generator.TopOf(0), 4);
        Assert.Equal(7.2f, generator.Length, 4);
    }

    [Theory]
    [InlineData(true)] // the stairs of a level in play
    [InlineData(false)] // the stairs of a level template still being built
    public void Stairs_standing_at_the_track_s_end_build_their_steps_from_where_they_stand_and_steps_without_materials_keep_their_own(bool live)
    {
        using var host = new HeadlessHost();
        var step = GameObject.CreateTemplate("Step");
        step.AddComponent<BoxCollider>();
        var own = new Material("Own");
        step.AddComponent<MeshRenderer>().SharedMaterial = own;

        var stairs = live ? new GameObject("Finish stairs") : GameObject.CreateTemplate("Finish stairs");
        stairs.Transform.SetPositionAndRotation(new Vector3(2f, 5f, 180f), MathUtil.Euler(0f, 90f, 0f));
        var generator = stairs.AddComponent<StairsGenerator>();
        generator.stairTemplate = step;
        generator.multipliers.AddRange(new[] { 2, 4 });
        generator.stairSize = new Vector3(4, 0.36f, 1.6f);
        generator.lastStairSize = new Vector3(4, 0.36f, 4f);
        generator.Generate();

        var placed = live ? stairs : host.Scene.Instantiate(stairs);
        var boxes = placed.GetComponentsInChildren<BoxCollider>();
        Assert.Equal(2, boxes.Count);
        // Turned a quarter to the right, +Z up the stairs is the world's +X: the first step's middle 0.8 along it.
        Assert.True(Vector3.Distance(new Vector3(2.8f, 5.18f, 180f), boxes[0].Transform.Position) < 1e-3f, $"the first step stands at {boxes[0].Transform.Position}");
        Assert.All(placed.GetComponentsInChildren<MeshRenderer>(), r => Assert.Same(own, r.SharedMaterial));
    }
}
