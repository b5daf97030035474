using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;
using static CoinTower.Content.Screens.UIStyle;

namespace CoinTower.Content.Screens;

/// <summary>
/// Builds the UI effects in the screens' look, for the scene that puts the game together: the coin icon
/// template, the pick-up flights to a counter, the reward burst into the coin total (whose completion adds
/// the level's score to the total), and the score bubbles with their manager and templates.
/// </summary>
public static class UIEffects
{
    /// <summary>A gold coin image template, <paramref name="size"/> canvas units across, that catches no pointer.</summary>
    public static GameObject CoinIconTemplate(string name = "Coin icon", float size = 72f)
    {
        var template = GameObject.CreateTemplate(name);
        var rect = template.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(size, size);
        Coin(rect, "Coin", new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        return template;
    }

    /// <summary>
    /// New-best confetti: a full-screen layer under <paramref name="parent"/> (the canvas) of 96 small pieces in six
    /// bright colours (catching no pointer, so NEXT still takes taps through them) that burst from
    /// <paramref name="origin"/>'s point on the screen.
    /// </summary>
    public static ScreenConfetti AddNewBestConfetti(RectTransform parent, Transform? origin)
    {
        Color[] colours =
        {
            new(1f, 0.36f, 0.62f), new(1f, 0.85f, 0.25f), new(0.3f, 0.62f, 1f),
            new(0.4f, 0.9f, 0.45f), new(1f, 0.55f, 0.2f), new(0.98f, 0.98f, 1f),
        };
        var layer = Fill("New best confetti", parent);
        var confetti = layer.GameObject.AddComponent<ScreenConfetti>();
        confetti.origin = origin;
        // The pieces under a full-screen holder of their own, shown only while they fly.
        var holder = Fill("Pieces", layer);
        confetti.holder = holder.GameObject;
        for (int i = 0; i < 96; i++)
        {
            // Strips and squares of a few sizes, so the fall reads as paper.
            var size = (i % 3) switch { 0 => new Vector2(54f, 30f), 1 => new Vector2(40f, 40f), _ => new Vector2(64f, 22f) };
            var piece = Box("Piece", holder, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
            confetti.pieces.Add(Paint(piece, colours[i % colours.Length], ImageShape.RoundedRectangle, 3f));
        }
        return confetti;
    }

    /// <summary>
    /// Makes <paramref name="counter"/> the place coins picked up on the track fly to: icons at 2000 px/s
    /// that grow in and shrink as they land, and a short pop of the counter.
    /// </summary>
    public static CollectablesScreenspaceDestination AddCoinFlights(RectTransform counter, GameObject? iconTemplate = null)
    {
        var flights = counter.GameObject.AddComponent<CollectablesScreenspaceDestination>();
        flights.template = iconTemplate ?? CoinIconTemplate(size: 64f);
        flights.scaleCurve = new AnimationCurve(new AnimationCurveKey(0f, 0.6f, 0f, 0f), new AnimationCurveKey(0.25f, 1.15f, 0f, 0f), new AnimationCurveKey(1f, 0.7f, 0f, 0f));
        flights.pulseDuration = 0.25f;
        flights.pulsateCurve = new AnimationCurve(new AnimationCurveKey(0f, 1f, 0f, 0f), new AnimationCurveKey(0.35f, 1.18f, 0f, 0f), new AnimationCurveKey(1f, 1f, 0f, 0f));
        counter.GameObject.AddComponent<CollectablesFlightSource>().destination = flights;
        return flights;
    }

    /// <summary>
    /// A reward burst of 12 coins from <paramref name="origin"/> into <paramref name="counter"/>, played
    /// <paramref name="delay"/> seconds after the level completes, pulsing the counter and then adding the
    /// level's score to the total through <paramref name="collectables"/> (when given) and raising
    /// <paramref name="completed"/>.
    /// </summary>
    public static CollectablesUIEffect AddRewardBurst(RectTransform origin, RectTransform counter, CollectablesManager? collectables,
        ParameterlessGameEvent completed, float delay = 0.6f)
    {
        var burst = origin.GameObject.AddComponent<CollectablesUIEffect>();
        burst.template = CoinIconTemplate("Reward coin", 84f);
        burst.count = 12;
        burst.radius = 300f;
        burst.originAnchor = origin;
        burst.destinationAnchor = counter;
        burst.doDestinationPulse = true;
        burst.pulseDuration = 0.3f;
        burst.pulseCurve = new AnimationCurve(new AnimationCurveKey(0f, 1f, 0f, 0f), new AnimationCurveKey(0.3f, 1.25f, 0f, 0f), new AnimationCurveKey(1f, 1f, 0f, 0f));
        burst.effectCompleteEvent = completed;
        if (collectables is not null) burst.OnCompleteCallback.Add(collectables, static c => c.AddCollectedOnLevelToTotal());
        var trigger = origin.GameObject.AddComponent<RewardBurstTrigger>();
        trigger.burst = burst;
        trigger.delay = delay;
        return burst;
    }

    /// <summary>
    /// A score bubble that pops up, rises 160 canvas units and fades over 0.9 s: white heavy text with a dark
    /// outline, for the screen point above a gate or a step.
    /// </summary>
    public static TextBubble CanvasBubbleTemplate(string name = "Score bubble", float fontSize = 96f)
    {
        var template = GameObject.CreateTemplate(name);
        var rect = template.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(420f, 220f);
        var label = template.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = White;
        label.Bold = true;
        label.Wrap = false;
        label.OutlineWidth = 8f;
        label.OutlineColor = Navy;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.3f);
        label.ShadowOffset = new Vector2(0f, -7f);
        var bubble = template.AddComponent<TextBubble>();
        bubble.duration = 0.9f;
        bubble.doOffset = true;
        bubble.moveOffset = new Vector2(0f, 160f);
        bubble.moveCurve = new AnimationCurve(new AnimationCurveKey(0f, 0f, 2f, 2f), new AnimationCurveKey(1f, 1f, 0f, 0f));
        bubble.doAlpha = true;
        bubble.alphaCurve = new AnimationCurve(new AnimationCurveKey(0f, 1f, 0f, 0f), new AnimationCurveKey(0.6f, 1f, 0f, 0f), new AnimationCurveKey(1f, 0f, 0f, 0f));
        bubble.doScale = true;
        bubble.scaleCurve = new AnimationCurve(new AnimationCurveKey(0f, 0.5f, 0f, 0f), new AnimationCurveKey(0.15f, 1.2f, 0f, 0f), new AnimationCurveKey(0.3f, 1f, 0f, 0f), new AnimationCurveKey(1f, 1f, 0f, 0f));
        return bubble;
    }

    /// <summary>
    /// A stair step's multiplier bubble: it punches in (scale 0.6 to 1.45 and settles at 1 within 0.25 s),
    /// rises only 60 canvas units and stays readable for 1.6 s before it fades, since each new step's bubble
    /// replaces it at once.
    /// </summary>
    public static TextBubble StairBubbleTemplate(string name = "Stair bubble", float fontSize = 112f)
    {
        var bubble = CanvasBubbleTemplate(name, fontSize);
        bubble.duration = 1.6f;
        bubble.moveOffset = new Vector2(0f, 60f);
        bubble.alphaCurve = new AnimationCurve(new AnimationCurveKey(0f, 1f, 0f, 0f), new AnimationCurveKey(0.8f, 1f, 0f, 0f), new AnimationCurveKey(1f, 0f, 0f, 0f));
        bubble.scaleCurve = new AnimationCurve(new AnimationCurveKey(0f, 0.6f, 0f, 0f), new AnimationCurveKey(0.06f, 1.45f, 0f, 0f), new AnimationCurveKey(0.16f, 1f, 0f, 0f), new AnimationCurveKey(1f, 1f, 0f, 0f));
        return bubble;
    }

    /// <summary>
    /// The bubble manager with its pools under a full-size <paramref name="container"/> of a canvas, and the
    /// score bubbles over gates and stairs, using <paramref name="bubble"/> for both when given (otherwise a
    /// canvas bubble over gates and a stair bubble over steps). The container is made its parent's first
    /// child, so the screens' panels drawn after it cover every bubble.
    /// </summary>
    public static ScoreBubbles AddScoreBubbles(RectTransform container, TextBubble? bubble = null)
    {
        var go = container.GameObject;
        go.AddComponent<TextBubblesPoolManager>();
        var manager = go.AddComponent<TextBubblesManager>();
        manager.container = container;
        var score = go.AddComponent<ScoreBubbles>();
        score.gateBubble = bubble ?? CanvasBubbleTemplate();
        score.stairBubble = bubble ?? StairBubbleTemplate();
        container.Transform.SetAsFirstSibling();
        return score;
    }
}
