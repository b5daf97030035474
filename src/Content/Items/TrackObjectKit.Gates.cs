using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Stack;

namespace CoinTower.Content.Items;

// Gate panels and the three gate layouts.
public sealed partial class TrackObjectKit
{
    /// <summary>Width of a panel in a narrow slot.</summary>
    public const float NarrowPanelWidth = 1.6f;

    /// <summary>Width of a panel in a wide slot.</summary>
    public const float WidePanelWidth = 3.3f;

    /// <summary>Height of a panel.</summary>
    public const float PanelHeight = 2.2f;

    /// <summary>Width of each panel of a two-slot gate: the two meet at the divider and reach the road's edges.</summary>
    public const float PairPanelWidth = 1.94f;

    /// <summary>Centre-to-centre distance of the two slots of a two-slot gate: their panels meet at the divider post, so a run down the middle goes through one.</summary>
    public const float TwoSlotSpacing = PairPanelWidth;

    /// <summary>
    /// A gate panel with its operation: a translucent slab, blue when it gains coins and red when it costs
    /// them, with its label ("+5", "x2", "-50%") in white above the middle, and a trigger that fires once.
    /// Built narrow; in a wide gate <see cref="Multiplier.AdjustToFitGates"/> widens the slab and its trigger.
    /// </summary>
    public GameObject GatePanel(MathOperation type, int toAdd = 0, float factor = 1f, GameObject? burst = null)
    {
        var root = GameObject.CreateTemplate("Gate panel");
        var gate = root.AddComponent<Multiplier>();
        gate.type = type;
        gate.toAdd = toAdd;
        gate.toMultiplyBy = factor;
        gate.particlesTemplate = burst;

        // The slab carries the trigger, so widening the slab widens what the player runs through.
        var slab = Child(root, "Slab", new Vector3(0f, PanelHeight * 0.5f, 0f), Quaternion.Identity);
        slab.Transform.LocalScale = new Vector3(NarrowPanelWidth, PanelHeight, 0.08f);
        AddMesh(slab, UnitBox, Operation.IsGain(type, toAdd, factor) ? GoodPanel : BadPanel);
        var trigger = AddTrigger(slab, Vector3.One, Vector3.Zero);
        trigger.oneTime = true;
        trigger.TriggeredCallback.Add(gate, static (g, _, body) => g.OnReached(body));
        gate.toScale.Add(new ScaleTarget { transform = slab.Transform, scale = new Vector3(WidePanelWidth, PanelHeight, 0.08f) });

        var label = Child(root, "Label", new Vector3(0f, PanelHeight * 0.62f, -0.06f), Quaternion.Identity);
        var text = label.AddComponent<WorldLabel>();
        text.Size = 0.6f;
        text.Bold = true;
        text.Color = Color.White;
        text.OutlineWidth = 0.08f;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        gate.textMesh = text;
        gate.OnValidate();
        return root;
    }

    /// <summary>
    /// A gate in one of the three layouts with its panels, first panel leftmost: one narrow slot in the
    /// middle, one wide slot across most of the road, or two slots side by side that cover the road, meeting
    /// at a divider post in the middle. Posts stand at the slots' outer sides (no colliders); the gate of two
    /// gives the panel the column is seen to pass through (<see cref="Gates.TakeSeen"/>).
    /// </summary>
    public GameObject Gate(GatesManager.Slots layout, params GameObject[] panels)
    {
        int slots = layout == GatesManager.Slots.Two ? 2 : 1;
        if (panels.Length != slots)
            throw new ArgumentException($"A {layout} gate takes {slots} panel(s), not {panels.Length}.", nameof(panels));
        bool wide = layout == GatesManager.Slots.SingleWide;
        var root = GameObject.CreateTemplate("Gate " + layout);
        var gates = root.AddComponent<Gates>();
        gates.isWide = wide;
        float width = slots == 2 ? PairPanelWidth : wide ? WidePanelWidth : NarrowPanelWidth;

        for (int i = 0; i < slots; i++)
        {
            float x = slots == 1 ? 0f : (i - 0.5f) * TwoSlotSpacing;
            var slot = Child(root, "Slot " + (i + 1), new Vector3(x, 0f, 0f), Quaternion.Identity);
            var panel = panels[i];
            panel.Transform.SetParent(slot.Transform, worldPositionStays: false);
            var operation = panel.GetComponent<Multiplier>()
                ?? throw new ArgumentException($"'{panel.Name}' is not a gate panel: it has no Multiplier.", nameof(panels));
            operation.AdjustToFitGates(wide);
            if (slots == 2) FitPairPanel(operation);
            gates.multipliers.Add(new Slot { slot = slot.Transform, selectedMultiplier = panel, operation = operation });
            for (int side = -1; side <= 1; side += 2)
            {
                // The two panels of a pair share the divider in the middle instead of two posts side by side.
                if (slots == 2 && side == (i == 0 ? 1 : -1)) continue;
                var post = Child(slot, "Post", new Vector3(side * (width * 0.5f + 0.06f), PanelHeight * 0.5f, 0f), Quaternion.Identity);
                post.Transform.LocalScale = new Vector3(0.12f, PanelHeight, 0.12f);
                AddMesh(post, UnitBox, Post);
            }
        }
        if (slots == 2)
        {
            // The divider: a post a little taller and thicker than the others, so the choice reads from afar.
            var divider = Child(root, "Divider", new Vector3(0f, (PanelHeight + 0.3f) * 0.5f, 0f), Quaternion.Identity);
            divider.Transform.LocalScale = new Vector3(0.16f, PanelHeight + 0.3f, 0.16f);
            AddMesh(divider, UnitBox, Post);
        }
        return root;
    }

    /// <summary>Widens a panel's slab (and with it its trigger) to <see cref="PairPanelWidth"/>, for a gate of two.</summary>
    private static void FitPairPanel(Multiplier panel)
    {
        for (int i = 0; i < panel.toScale.Count; i++)
        {
            var target = panel.toScale[i].transform;
            if (target is null) continue;
            var scale = target.LocalScale;
            target.LocalScale = new Vector3(PairPanelWidth, scale.Y, scale.Z);
        }
    }
}
