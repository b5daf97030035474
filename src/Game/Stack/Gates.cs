using CoinTower.Engine.Physics;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Stack;

/// <summary>
/// Authoring data of one gate layout: whether its slots are wide, and its slots. A gate of two or more panels
/// gives one of them per run through it, the one the player sees the column go through (<see cref="TakeSeen"/>).
/// </summary>
public class Gates : Behaviour
{
    public bool isWide;

    public List<Slot> multipliers = new();

    /// <summary>Set once a panel of this gate has been taken; never cleared (the gate is rebuilt with its level).</summary>
    [Runtime] public bool taken;

    private readonly List<Multiplier> _panels = new();

    /// <summary>
    /// The runner's body has reached <paramref name="reached"/>, a panel of this gate: the gate takes the panel
    /// the player sees the column pass through, once. What is seen is the column's top, where the runner rides:
    /// of this gate's panels, the one whose middle is nearest across the gate to the top coin (<see cref="Seen"/>). The body is at
    /// the column's base, which a hard swerve carries into the neighbouring panel while the top still leans over
    /// the first. Without a column on the body (a test's bare trigger) the panel reached is taken.
    /// </summary>
    public void TakeSeen(Multiplier reached, Collider? body)
    {
        if (taken) return;
        taken = true;
        var stack = body?.GameObject.GetComponentInChildren<CoinStack_Jellified>();
        var top = stack?.TopmostCoin;
        var seen = top is null ? null : Seen(Transform.InverseTransformPoint(top.Position).X, stack!.targetCount);
        (seen ?? reached).OnCollected();
    }

    /// <summary>Metres either side of the line between two panels within which the column's top counts as on it: the divider post's half width.</summary>
    public const float DividerHalfWidth = 0.08f;

    /// <summary>
    /// Of this gate's panels, the one whose middle is nearest to <paramref name="x"/> (metres across the gate). A top
    /// on the divider (within <see cref="DividerHalfWidth"/> of the line halfway between the two nearest panels, as a
    /// run straight down the middle is) chooses nothing, so it takes the one that leaves fewer of
    /// <paramref name="count"/> coins (of equals the first).
    /// </summary>
    private Multiplier? Seen(float x, int count)
    {
        _panels.Clear();
        GameObject.GetComponentsInChildren(_panels);
        Multiplier? nearest = null, next = null;
        float best = float.PositiveInfinity, second = float.PositiveInfinity;
        for (int i = 0; i < _panels.Count; i++)
        {
            float distance = MathF.Abs(Transform.InverseTransformPoint(_panels[i].Transform.Position).X - x);
            if (distance < best)
            {
                (second, next) = (best, nearest);
                (best, nearest) = (distance, _panels[i]);
            }
            else if (distance < second)
            {
                (second, next) = (distance, _panels[i]);
            }
        }
        _panels.Clear();
        if (nearest is not null && next is not null && second - best <= 2f * DividerHalfWidth
            && Outcome(next, count) < Outcome(nearest, count))
            return next;
        return nearest;
    }

    private static int Outcome(Multiplier panel, int count) => Operation.Apply(panel.type, panel.toAdd, panel.toMultiplyBy, count);
}
