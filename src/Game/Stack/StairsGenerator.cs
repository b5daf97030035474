using System.Globalization;
using System.Numerics;
using CoinTower.Authoring.Editor;
using CoinTower.Engine;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;

namespace CoinTower.Game.Stack;

/// <summary>
/// The finish stairs of a level as authoring data: the step and label templates, sizes, the multiplier of
/// each step (first step first, read by the score) and the end trigger. <see cref="Generate"/> builds the
/// steps under this object; in the running game the component is only read.
/// <para>
/// Layout, in this object's space (+Z up the stairs): step i is a solid block standing on the ground, its
/// front i step depths forward and its top i + 1 step heights up (the last step uses <see cref="lastStairSize"/>),
/// so each step is an obstacle one step higher than the last. A step's template is a unit block that the
/// step's scale sizes. Each step's label lies flat, <see cref="labelYOffset"/> above its top, reading
/// <see cref="prefix"/> and the multiplier; the trigger stands on the ground at <see cref="zOffsetFromStairStart"/>.
/// </para>
/// </summary>
public class StairsGenerator : Behaviour
{
    /// <summary>Name of the child that holds what <see cref="Generate"/> built.</summary>
    public const string GeneratedName = "Stairs";

    /// <summary>What the name of each step built under <see cref="GeneratedName"/> starts with; its number (from 1) follows.</summary>
    public const string StepNamePrefix = "Step ";

    /// <summary>Step materials, used in turn.</summary>
    public List<Material> materials = new();

    /// <summary>One step: a unit block with its collider, sized by its scale.</summary>
    public GameObject? stairTemplate;

    /// <summary>Width, height gained and depth of a step.</summary>
    public Vector3 stairSize = new(4f, 0.36f, 1.6f);

    /// <summary>Width, height gained and depth of the last (top) step.</summary>
    public Vector3 lastStairSize = new(4f, 0.36f, 4f);

    /// <summary>The multiplier label placed on a step: an object with a text label.</summary>
    public GameObject? labelTemplate;

    /// <summary>Text before the multiplier on a label.</summary>
    public string prefix = "x";

    /// <summary>Score multiplier of each step, first step first.</summary>
    public List<int> multipliers = new();

    /// <summary>Height of a label above its step.</summary>
    public float labelYOffset = 0.01f;

    /// <summary>The trigger placed with the stairs (the top of the stairs).</summary>
    public GameObject? triggerTemplate;

    /// <summary>Forward offset of the trigger from the start of the stairs.</summary>
    public float zOffsetFromStairStart;

    /// <summary>Top height of step <paramref name="index"/> above the ground.</summary>
    public float TopOf(int index)
    {
        float top = 0f;
        for (int i = 0; i <= index && i < multipliers.Count; i++) top += SizeOf(i).Y;
        return top;
    }

    /// <summary>Distance from the start of the stairs to the end of the last step.</summary>
    public float Length
    {
        get
        {
            float z = 0f;
            for (int i = 0; i < multipliers.Count; i++) z += SizeOf(i).Z;
            return z;
        }
    }

    /// <summary>
    /// Authoring command: replaces what an earlier run built with one step per multiplier, its label and the
    /// trigger. Works on a live object and on a template alike.
    /// </summary>
    public void Generate()
    {
        var old = Transform.Find(GeneratedName);
        if (old is not null) DestroyImmediate(old.GameObject);
        var holder = GameObject.Scene is null ? GameObject.CreateTemplate(GeneratedName) : new GameObject(GeneratedName);
        holder.Transform.SetParent(Transform, worldPositionStays: false);

        float z = 0f;
        float top = 0f;
        for (int i = 0; i < multipliers.Count; i++)
        {
            var size = SizeOf(i);
            top += size.Y;
            if (stairTemplate is not null)
            {
                var step = TemplateCopy.Into(stairTemplate, holder.Transform);
                step.Name = StepNamePrefix + (i + 1);
                step.Transform.SetLocalPositionAndRotation(new Vector3(0f, top * 0.5f, z + size.Z * 0.5f), Quaternion.Identity);
                step.Transform.LocalScale = new Vector3(size.X, top, size.Z);
                if (materials.Count > 0 && step.GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } renderer)
                    renderer.SharedMaterial = materials[i % materials.Count];
            }
            if (labelTemplate is not null)
            {
                var label = TemplateCopy.Into(labelTemplate, holder.Transform);
                label.Name = "Label " + (i + 1);
                // Flat on the step, readable from behind and above.
                label.Transform.SetLocalPositionAndRotation(new Vector3(0f, top + labelYOffset, z + size.Z * 0.5f), MathUtil.Euler(90f, 0f, 0f));
                if (label.GetComponentInChildren<ITextLabel>(includeInactive: true) is { } text)
                    text.Text = prefix + multipliers[i].ToString(CultureInfo.InvariantCulture);
            }
            z += size.Z;
        }
        if (triggerTemplate is not null)
        {
            var trigger = TemplateCopy.Into(triggerTemplate, holder.Transform);
            trigger.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, zOffsetFromStairStart), Quaternion.Identity);
        }
        ComponentExtensions.MarkDirty(this);
    }

    private Vector3 SizeOf(int index) => index == multipliers.Count - 1 ? lastStairSize : stairSize;
}
