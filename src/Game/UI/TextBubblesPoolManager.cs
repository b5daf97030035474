using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;
using CoinTower.Engine.Timing;
using CoinTower.Game.Stack;

namespace CoinTower.Game.UI;

/// <summary>
/// Keeps one pool of bubbles per bubble template, next to the <see cref="TextBubblesManager"/>, and gives
/// every bubble it handed out back to its pool once the bubble's own <see cref="TextBubble.duration"/> of
/// game time has passed (in the frame tick, so it is switched off before that frame is drawn). It also formats
/// the score texts once per score and keeps them.
/// </summary>
public class TextBubblesPoolManager : Behaviour
{
    /// <summary>Game time (scaled seconds since start) at which each handed-out bubble goes back.</summary>
    [Runtime] public Dictionary<TextBubble, float> dictDisposeTime = new(ReferenceEqualityComparer.Instance);

    /// <summary>One pool per template, made on first request and never removed.</summary>
    [Runtime] public Dictionary<TextBubble, ComponentPool<TextBubble>> dictTemplateToPool = new(ReferenceEqualityComparer.Instance);

    /// <summary>The pool each handed-out bubble came from.</summary>
    [Runtime] public Dictionary<TextBubble, ComponentPool<TextBubble>> dictInstanceToPool = new(ReferenceEqualityComparer.Instance);

    /// <summary>Scratch list of the frame tick.</summary>
    [Runtime] public List<TextBubble> toDisable = new();

    private static readonly Dictionary<int, string> dictScoreToStringForWalls = new();
    private static readonly Dictionary<int, string> dictScoreToStringForBoosts = new();

    /// <summary>A bubble of <paramref name="template"/> from its pool, active, due back after its duration; newlyCreated tells a fresh clone from a reused one.</summary>
    public (TextBubble bubble, bool newlyCreated) DoBubble(TextBubble template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!dictTemplateToPool.TryGetValue(template, out var pool))
        {
            pool = new ComponentPool<TextBubble>(template, dontPool: false);
            dictTemplateToPool.Add(template, pool);
        }
        var (bubble, created) = pool.GetElement();
        dictDisposeTime[bubble] = Time.TimeSinceStart + bubble.duration;
        dictInstanceToPool[bubble] = pool;
        return (bubble, created);
    }

    /// <summary>Gives <paramref name="bubble"/> back to its pool now, before its time is up; a bubble not out is left alone.</summary>
    public void GiveBack(TextBubble bubble)
    {
        if (!dictDisposeTime.Remove(bubble)) return;
        if (dictInstanceToPool.Remove(bubble, out var pool)) pool.DeactivateElement(bubble);
    }

    protected override void Update()
    {
        toDisable.Clear();
        float now = Time.TimeSinceStart;
        foreach (var (bubble, due) in dictDisposeTime)
        {
            if (now < due) continue;
            if (bubble.IsDestroyed)
            {
                // Destroyed by someone else: nothing to give back, but its entries must not pile up.
                dictInstanceToPool.Remove(bubble);
                toDisable.Add(bubble);
                continue;
            }
            if (dictInstanceToPool.Remove(bubble, out var pool)) pool.DeactivateElement(bubble);
            toDisable.Add(bubble);
        }
        for (int i = toDisable.Count - 1; i >= 0; i--)
        {
            dictDisposeTime.Remove(toDisable[i]);
            toDisable.RemoveAt(i);
        }
    }

#pragma warning disable IDE1006 // The score texts keep the names the game's callers use.
    /// <summary>
    /// The text of a wall's score: "+10" for 10, otherwise "+{score}" and, on a second line drawn at 60 %
    /// size, "x{score ÷ 10}" (integer division), so 30 gives "+30\r\n&lt;size=60%&gt;x3". Formatted once per score.
    /// </summary>
    public static string GetScoreString_Walls(int score)
    {
        if (dictScoreToStringForWalls.TryGetValue(score, out var text)) return text;
        text = score == 10 ? string.Format("+{0}", score) : string.Format("+{0}\r\n<size=60%>x{1}", score, score / 10);
        dictScoreToStringForWalls.Add(score, text);
        return text;
    }

    /// <summary>The text of a boost's score, "+{score}"; formatted once per score.</summary>
    public static string GetScoreString_Boost(int score)
    {
        if (dictScoreToStringForBoosts.TryGetValue(score, out var text)) return text;
        text = string.Format("+{0}", score);
        dictScoreToStringForBoosts.Add(score, text);
        return text;
    }
#pragma warning restore IDE1006

    // The caches hold only formatted numbers, the same in every session; they are emptied so each session
    // starts as a fresh game does.
    [ResetOnNewSession]
    private static void ResetCaches()
    {
        dictScoreToStringForWalls.Clear();
        dictScoreToStringForBoosts.Clear();
    }
}
