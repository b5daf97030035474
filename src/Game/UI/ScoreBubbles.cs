using System.Globalization;
using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;
using CoinTower.Game.Stack;

namespace CoinTower.Game.UI;

/// <summary>
/// Makes score bubbles rise where the column changes: over every gate passed, its label ("+5", "x2"), and
/// over every stair step climbed with coins left, that step's multiplier ("x3"), through the
/// <see cref="TextBubblesManager"/>'s pooled bubbles. Canvas bubbles appear at the screen point above the
/// gate or step; world-space bubble templates float in the scene there.
/// Hears gates, knock-offs and state changes while enabled (OnEnable to OnDisable).
/// </summary>
public class ScoreBubbles : Behaviour
{
    /// <summary>The bubble shown over gates; none shows nothing.</summary>
    public TextBubble? gateBubble;

    /// <summary>The bubble shown over stair steps; none shows nothing.</summary>
    public TextBubble? stairBubble;

    /// <summary>How far above a gate's or step's centre the bubble appears, world units.</summary>
    public float height = 2.2f;

    private int _stepsClimbed;
    private TextBubble? _lastStairBubble;
    private string[] _stepTexts = Array.Empty<string>();
    private Vector3[] _stepTops = Array.Empty<Vector3>();

    protected override void OnEnable()
    {
        Multiplier.CollectedEvent.Add(OnGatePassed);
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Add(OnCoinsKnockedOff);
        GameStateManagerBase.GameStateChangedEvent.Add(OnGameStateChanged);
    }

    protected override void OnDisable()
    {
        Multiplier.CollectedEvent.Remove(OnGatePassed);
        CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Remove(OnCoinsKnockedOff);
        GameStateManagerBase.GameStateChangedEvent.Remove(OnGameStateChanged);
    }

    private void OnGatePassed(Operation gate)
    {
        if (gate is not Multiplier panel) return;
        Show(gateBubble, panel.Transform.Position + new Vector3(0f, height, 0f), panel.GetText());
    }

    private void OnGameStateChanged(GameStateChange change)
    {
        if (change.New != GameState.FinishGameplay) return;
        // Texts and places are worked out once per climb, so a step makes no new string.
        _stepsClimbed = 0;
        _lastStairBubble = null;
        var stairs = LevelManagerBase.Instance?.CurrentLevelObject?.GetComponentInChildren<StairsGenerator>(includeInactive: true);
        int count = stairs?.multipliers.Count ?? 0;
        _stepTexts = new string[count];
        _stepTops = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            _stepTexts[i] = stairs!.prefix + stairs.multipliers[i].ToString(CultureInfo.InvariantCulture);
            var step = stairs.Transform.Find(StairsGenerator.GeneratedName + "/Step " + (i + 1));
            var at = step?.Position ?? stairs.Transform.Position;
            _stepTops[i] = new Vector3(at.X, stairs.Transform.Position.Y + stairs.TopOf(i), at.Z);
        }
    }

    private void OnCoinsKnockedOff(int before, int after)
    {
        if (after < 1 || GameStateManagerBase.Instance?.GameState != GameState.FinishGameplay) return;
        int step = _stepsClimbed++;
        if (step >= _stepTexts.Length) return;
        TextBubblesManager.Instance?.Withdraw(_lastStairBubble);
        _lastStairBubble = Show(stairBubble, _stepTops[step] + new Vector3(0f, height, 0f), _stepTexts[step]);
    }

    private static TextBubble? Show(TextBubble? template, Vector3 worldPosition, string text)
    {
        if (template is null || TextBubblesManager.Instance is not { } bubbles) return null;
        if (template.GetComponentInChildren<Engine.UI.ITextLabel>(includeInactive: true) is { IsWorldSpace: true })
            return bubbles.RequestBubble(template, worldPosition, text);
        return bubbles.RequestBubble_UI(template, worldPosition, text);
    }
}
