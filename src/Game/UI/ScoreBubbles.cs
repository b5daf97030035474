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
public class ScoreBubbles : Behaviour, IPoolUser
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
    private int _stepCount;
    // Each step's text by its prefix and multiplier, made the first time a climb needs it.
    private readonly Dictionary<(string Prefix, int Multiplier), string> _textOf = new();

    /// <summary>
    /// Works out the level's step texts and makes room for its steps as it loads, so reaching its stairs makes
    /// nothing; the climb works them out again from where the steps stand then. The bubbles themselves are cloned
    /// the first time they are needed: made ahead under the canvas at the load, they showed at another size in play.
    /// </summary>
    public void MakeAhead(ObjectPoolsManager pools) => WorkOutClimb();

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
        Show(gateBubble, panel.Transform.Position + new Vector3(0f, height, 0f), panel.Text);
    }

    private void OnGameStateChanged(GameStateChange change)
    {
        if (change.New != GameState.FinishGameplay) return;
        _stepsClimbed = 0;
        _lastStairBubble = null;
        WorkOutClimb();
    }

    /// <summary>
    /// The current level's step texts and the places above its steps, into kept arrays, with the texts kept across
    /// climbs: neither a step nor a climb of stairs seen before (or worked out as the level loaded) makes anything.
    /// </summary>
    private void WorkOutClimb()
    {
        var stairs = LevelManagerBase.Instance?.CurrentLevelObject?.GetComponentInChildren<StairsGenerator>(includeInactive: true);
        int count = stairs?.multipliers.Count ?? 0;
        _stepCount = count;
        if (_stepTexts.Length < count)
        {
            _stepTexts = new string[count];
            _stepTops = new Vector3[count];
        }
        if (stairs is null) return;
        var generated = ChildNamed(stairs.Transform, StairsGenerator.GeneratedName);
        for (int i = 0; i < count; i++)
        {
            _stepTexts[i] = StepText(stairs.prefix, stairs.multipliers[i]);
            var at = StepOf(generated, i + 1)?.Position ?? stairs.Transform.Position;
            _stepTops[i] = new Vector3(at.X, stairs.Transform.Position.Y + stairs.TopOf(i), at.Z);
        }
    }

    private string StepText(string prefix, int multiplier)
    {
        if (!_textOf.TryGetValue((prefix, multiplier), out var text))
        {
            text = prefix + multiplier.ToString(CultureInfo.InvariantCulture);
            _textOf.Add((prefix, multiplier), text);
        }
        return text;
    }

    /// <summary>The first child of <paramref name="generated"/> named "Step <paramref name="number"/>", found without making the name.</summary>
    private static Transform? StepOf(Transform? generated, int number)
    {
        if (generated is null) return null;
        const string prefix = StairsGenerator.StepNamePrefix;
        Span<char> name = stackalloc char[prefix.Length + 11];
        prefix.CopyTo(name);
        number.TryFormat(name[prefix.Length..], out int length, provider: CultureInfo.InvariantCulture);
        return ChildNamed(generated, name[..(prefix.Length + length)]);
    }

    /// <summary>The first direct child named <paramref name="name"/>, found by walking the children: a path lookup splits its path into a new array.</summary>
    private static Transform? ChildNamed(Transform parent, ReadOnlySpan<char> name)
    {
        for (int c = 0; c < parent.ChildCount; c++)
        {
            var child = parent.GetChild(c);
            if (name.SequenceEqual(child.Name)) return child;
        }
        return null;
    }

    private void OnCoinsKnockedOff(int before, int after)
    {
        if (after < 1 || GameStateManagerBase.Instance?.GameState != GameState.FinishGameplay) return;
        int step = _stepsClimbed++;
        if (step >= _stepCount) return;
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
