using System.Collections;
using System.Numerics;
using CoinTower.Engine.Routines;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Timing;
using CoinTower.Engine.UI;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;

namespace CoinTower.Game.UI;

/// <summary>
/// The level-complete screen's score: each time the screen shows it counts up the coins carried across the
/// finish, pops in the multiplier of the highest step climbed, then counts up the score, their product. It
/// reads the values a frame after it shows, once the level's score has been worked out: from the coin
/// accounting (<see cref="CollectablesManager"/>) when the scene has one, else from the two variables.
/// </summary>
public class ScoreTally : Behaviour
{
    /// <summary>Coins carried across the finish line.</summary>
    public IntVariable? atFinish;

    /// <summary>Multiplier of the highest step climbed (1 when none).</summary>
    public IntVariable? multiplier;

    public Label? coinsLabel;
    public Label? multiplierLabel;
    public Label? scoreLabel;

    /// <summary>Pops in when the multiplier is shown.</summary>
    public Transform? multiplierBadge;

    /// <summary>Swells when the score has finished counting.</summary>
    public Transform? scoreBadge;

    public float countDuration = 0.6f;

    [Runtime] public int coins;
    [Runtime] public int factor;
    [Runtime] public int score;

    /// <summary>True once the tally has shown its final score.</summary>
    [Runtime] public bool finished;

    private Routine? _tally;

    protected override void OnEnable()
    {
        StopRoutine(_tally);
        _tally = StartRoutine(Tally());
    }

    private IEnumerator Tally()
    {
        finished = false;
        SetText(coinsLabel, 0);
        SetText(scoreLabel, 0);
        if (multiplierLabel is not null) multiplierLabel.Text = string.Empty;
        SetScale(multiplierBadge, 0f);
        yield return null;

        var accounting = CollectablesManager.Instance;
        coins = accounting?.atFinish?.Value ?? atFinish?.Value ?? 0;
        factor = accounting is not null ? accounting.multiplier : multiplier?.Value ?? 1;
        score = accounting is not null ? accounting.totalOnLevel : Operation.Saturate((long)coins * factor);
        yield return CountUp(coinsLabel, coins);

        if (multiplierLabel is not null) multiplierLabel.Text = NumberText.TimesOf(factor);
        for (float t = 0f; t < 0.3f; t += Time.UnscaledDelta)
        {
            float p = t / 0.3f;
            // Grows past its size, then settles back: a pop.
            SetScale(multiplierBadge, p < 0.6f ? p / 0.6f * 1.3f : 1.3f - (p - 0.6f) / 0.4f * 0.3f);
            yield return null;
        }
        SetScale(multiplierBadge, 1f);

        yield return CountUp(scoreLabel, score);
        for (float t = 0f; t < 0.3f; t += Time.UnscaledDelta)
        {
            SetScale(scoreBadge, 1f + 0.2f * MathF.Sin(t / 0.3f * MathF.PI));
            yield return null;
        }
        SetScale(scoreBadge, 1f);
        finished = true;
    }

    private IEnumerator CountUp(Label? label, int value)
    {
        int shown = 0;
        for (float t = 0f; t < countDuration; t += Time.UnscaledDelta)
        {
            float p = t / countDuration;
            int next = (int)MathF.Round(value * (1f - (1f - p) * (1f - p)));
            if (next != shown) SetText(label, shown = next);
            yield return null;
        }
        SetText(label, value);
    }

    // The count-up shows a new number most frames: kept strings, not one made per frame.
    private static void SetText(Label? label, int value)
    {
        if (label is not null) label.Text = NumberText.Of(value);
    }

    private static void SetScale(Transform? target, float scale)
    {
        if (target is not null) target.LocalScale = new Vector3(scale, scale, 1f);
    }
}
