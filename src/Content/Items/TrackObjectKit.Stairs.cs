using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Stack;

namespace CoinTower.Content.Items;

// The finish stairs.
public sealed partial class TrackObjectKit
{
    /// <summary>One step: a unit block with its collider on the stairs layer, sized by its scale.</summary>
    public GameObject StairStep()
    {
        var step = GameObject.CreateTemplate("Step");
        step.Layer = Layers.Stairs;
        step.AddComponent<BoxCollider>();
        AddMesh(step, UnitBox, StepMaterials[0]);
        return step;
    }

    /// <summary>A step's multiplier label: large white text with a dark outline.</summary>
    public GameObject StairLabel()
    {
        var label = GameObject.CreateTemplate("Step label");
        var text = label.AddComponent<WorldLabel>();
        text.Size = 0.8f;
        text.Bold = true;
        text.Color = Color.White;
        text.OutlineWidth = 0.1f;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.55f);
        return label;
    }

    /// <summary>The trigger at the top of the stairs, across a road <paramref name="width"/> wide: reaching it ends the climb (once).</summary>
    public GameObject StairsTop(float width = 4f)
    {
        var top = GameObject.CreateTemplate("Top of the stairs");
        var end = top.AddComponent<EndOfFinishStairs>();
        var trigger = AddTrigger(top, new Vector3(width, 3f, 0.4f), new Vector3(0f, 1.5f, 0f));
        trigger.oneTime = true;
        trigger.TriggeredCallback.Add(end, static (e, _, _) => e.OnEndReached());
        return top;
    }

    /// <summary>
    /// The finish stairs: a <see cref="StairsGenerator"/> with one step per multiplier (labelled "x1", "x2", …),
    /// this kit's rainbow of step colours, and the top trigger in the middle of the last step, generated.
    /// Each step rises <paramref name="stepSize"/>.Y; the first step's front is at the object's origin.
    /// </summary>
    public GameObject Stairs(IReadOnlyList<int> multipliers, Vector3? stepSize = null, Vector3? lastStepSize = null)
    {
        var root = GameObject.CreateTemplate("Finish stairs");
        var generator = root.AddComponent<StairsGenerator>();
        generator.multipliers.AddRange(multipliers);
        generator.stairSize = stepSize ?? generator.stairSize;
        generator.lastStairSize = lastStepSize ?? generator.lastStairSize;
        generator.materials.AddRange(StepMaterials);
        generator.stairTemplate = StairStep();
        generator.labelTemplate = StairLabel();
        generator.triggerTemplate = StairsTop(generator.stairSize.X);
        generator.prefix = "x";
        generator.zOffsetFromStairStart = multipliers.Count == 0 ? 0f : generator.Length - generator.lastStairSize.Z * 0.5f;
        generator.Generate();
        return root;
    }
}
