using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Animation;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.Feedback;

public sealed class TextBubbleTests : IDisposable
{
    private readonly UIEffectsScene _scene = new();
    private readonly TextBubblesManager _bubbles;
    private readonly RectTransform _container;

    public TextBubbleTests()
    {
        var managerObject = new GameObject("Text bubbles");
        managerObject.SetActive(false);
        managerObject.AddComponent<TextBubblesPoolManager>();
        _bubbles = managerObject.AddComponent<TextBubblesManager>();
        _container = RectTransform.Create("Bubbles", _scene.Canvas.RectTransform);
        _container.Stretch();
        _bubbles.container = _container;
        managerObject.SetActive(true);
        _scene.Host.Step();
    }

    public void Dispose() => _scene.Dispose();

    private static TextBubble MakeBubble(float duration = 1f, bool worldSpace = false)
    {
        var template = GameObject.CreateTemplate(worldSpace ? "World bubble" : "Bubble");
        ITextLabel label;
        if (worldSpace)
        {
            label = template.AddComponent<WorldLabel>();
        }
        else
        {
            template.AddComponent<RectTransform>();
            label = template.AddComponent<Label>();
        }
        label.Text = "template text";
        label.Color = new Color(1f, 0.8f, 0.2f, 1f);
        var bubble = template.AddComponent<TextBubble>();
        bubble.duration = duration;
        bubble.doOffset = true;
        bubble.moveOffset = new Vector2(0f, 100f);
        bubble.doAlpha = true;
        bubble.doScale = true;
        bubble.scaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 2f);
        return bubble;
    }

    [Theory]
    [InlineData(10, "+10")]
    [InlineData(30, "+30\r\n<size=60%>x3")]
    [InlineData(15, "+15\r\n<size=60%>x1")]
    [InlineData(-20, "+-20\r\n<size=60%>x-2")]
    public void WallScores_ReadAsThePointsAndTheirMultiplier(int score, string expected)
        => Assert.Equal(expected, TextBubblesPoolManager.GetScoreString_Walls(score));

    [Fact]
    public void ScoreStrings_AreFormattedOncePerScore()
    {
        var first = TextBubblesPoolManager.GetScoreString_Boost(5);
        Assert.Equal("+5", first);
        Assert.Same(first, TextBubblesPoolManager.GetScoreString_Boost(5));
        Assert.Same(TextBubblesPoolManager.GetScoreString_Walls(40), TextBubblesPoolManager.GetScoreString_Walls(40));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void ACaller_ShowsABubbleInTheMiddleOfTheScreen_PerCall_OrOnlyOnceWhenOneTime(bool oneTime, int expected)
    {
        var caller = new GameObject("Caller").AddComponent<TextBubbleCaller>();
        caller.textBubble = MakeBubble();
        caller.oneTime = oneTime;

        for (int i = 0; i < 3; i++) caller.RequestTextBubble();

        Assert.Equal(expected, _container.Transform.ChildCount);
        var shown = _container.Transform.GetChild(0);
        Assert.Equal(new Vector3(540f, 960f, 0f), shown.Position);
        Assert.Equal("template text", shown.GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void AReusedPooledBubble_StartsAtItsNewRequest_WithFullColourAndStartScale_AndMovesFromThere()
    {
        var template = MakeBubble(duration: 0.5f);
        _bubbles.RequestBubble_UI(template, "+5");
        var bubble = _container.Transform.GetChild(0).GameObject.GetComponent<TextBubble>()!;
        _scene.Host.RunFor(0.6f);
        Assert.False(bubble.GameObject.ActiveSelf, "given back after its duration");
        Assert.Equal(2f, bubble.Transform.LocalScale.X, 1);

        var at = _scene.WorldPointBelowCounter(600f);
        _bubbles.RequestBubble_UI(template, at, "x2");

        Assert.True(bubble.GameObject.ActiveSelf, "the same bubble is handed out again");
        var label = bubble.GameObject.GetComponent<Label>()!;
        Assert.Equal("x2", label.Text);
        Assert.Equal(1f, label.Color.A);
        Assert.Equal(Vector3.One, bubble.Transform.LocalScale);
        var start = bubble.Transform.Position;
        Assert.Equal(_scene.CounterCentre.Y - 600f, start.Y, 2);
        _scene.Host.RunFor(0.49f);
        Assert.InRange(bubble.Transform.Position.Y, start.Y + 95f, start.Y + 100f);
        Assert.True(label.Color.A < 0.1f);
    }

    [Fact]
    public void ABubbleOfNoDuration_AppliesItsEndAtOnce_AndGoesBackInTheNextTick()
    {
        var template = MakeBubble(duration: 0f);
        _bubbles.RequestBubble_UI(template, "+1");
        var bubble = _container.Transform.GetChild(0).GameObject;
        _scene.Host.Step();
        Assert.False(bubble.ActiveSelf);
        Assert.Equal(0f, bubble.GetComponent<Label>()!.Color.A);
        Assert.Equal(0.8f, bubble.GetComponent<Label>()!.Color.G);

        var destroying = MakeBubble(duration: 0f);
        destroying.autoDestroy = true;
        _bubbles.RequestBubble_UI(destroying);
        _scene.Host.Step();
        Assert.Equal(1, _container.Transform.ChildCount);
    }

    [Fact]
    public void AWorldSpaceBubble_FacesAwayFromTheCamera_WhileACanvasBubbleNeverTurns()
    {
        _scene.Camera.Transform.Position = new Vector3(0f, 5f, -10f);
        var world = MakeBubble(worldSpace: true);
        _bubbles.RequestBubble(world, new Vector3(3f, 0f, 4f), "+3");
        var canvasBubble = MakeBubble();
        _bubbles.RequestBubble_UI(canvasBubble, "+4");
        _scene.Host.RunFor(0.3f);

        var worldBubble = _container.GetComponentInChildren<WorldLabel>()!.Transform;
        var expected = Vector3.Normalize(worldBubble.Position - _scene.Camera.Transform.Position);
        Assert.True(Vector3.Dot(worldBubble.Forward, expected) > 0.9999f, $"forward {worldBubble.Forward} against {expected}");
        Assert.Equal(Quaternion.Identity, _container.GetComponentInChildren<Label>()!.Transform.Rotation);
    }

    [Fact]
    public void NullTemplates_AreIgnored_AndADestroyedPooledBubbleIsSkipped()
    {
        _bubbles.RequestBubble(null, Vector3.Zero);
        _bubbles.RequestBubble_UI(null, new Vector2(10f, 10f));
        new GameObject("Caller").AddComponent<TextBubbleCaller>().RequestTextBubble();
        Assert.Equal(0, _container.Transform.ChildCount);

        _bubbles.RequestBubble_UI(MakeBubble(duration: 0.1f), "+2");
        _scene.Host.Scene.Destroy(_container.Transform.GetChild(0).GameObject);
        _scene.Host.RunFor(0.2f);
        Assert.Empty(_bubbles.poolManager!.dictDisposeTime);
    }
}
