using System.Numerics;
using BenchmarkDotNet.Attributes;
using CoinTower.Engine;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.UI;

namespace CoinTower.Bench;

/// <summary>
/// The canvas's share of a frame: a screen of 20 buttons with labels, a progress bar and a rich-text score,
/// with the pointer hovering and tapping (layout, hit testing, dispatch and tints at frame step 4); and a
/// label's rich-text runs when its text is unchanged or flips between two values each frame.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    private HeadlessHost _host = null!;
    private Label _score = null!;
    private int _frame;
    private readonly string[] _scores = { "+30\r\n<size=60%>x3", "<color=#FF3B6B>+40</color>\r\n<size=60%>x4" };

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var canvas = Canvas.Create();
        var screen = RectTransform.Create("screen", canvas.RectTransform);
        screen.Stretch();
        screen.GameObject.AddComponent<CanvasGroup>();
        for (int i = 0; i < 20; i++)
        {
            var rect = RectTransform.Create($"button {i}", screen);
            rect.SetAnchors(new Vector2(0.25f + 0.5f * (i % 2), 0.1f + 0.08f * (i / 2)));
            rect.SizeDelta = new Vector2(400, 120);
            var image = rect.GameObject.AddComponent<Image>();
            image.Shape = ImageShape.RoundedRectangle;
            rect.GameObject.AddComponent<Button>().OnClick.AddListener(static () => { });
            var caption = RectTransform.Create("caption", rect);
            caption.Stretch();
            caption.GameObject.AddComponent<Label>().Text = $"<b>Button</b> {i}";
        }
        var bar = RectTransform.Create("bar", screen);
        bar.SetAnchors(new Vector2(0.5f, 0.95f));
        bar.GameObject.AddComponent<Image>().FillAmount = 0.6f;
        _score = RectTransform.Create("score", screen).GameObject.AddComponent<Label>();
        _score.Text = _scores[0];
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWithHoverAndTaps()
    {
        _frame++;
        var position = new Vector2(60 + _frame % 400, 100 + _frame % 700);
        if (_frame % 10 == 0) _host.Input.Tap(position);
        else _host.Input.Move(position);
        _host.Step();
    }

    /// <summary>The layout and draw list of the same screen in a frame where nothing on it changed.</summary>
    [Benchmark]
    public int RefreshOfAnUnchangedScreen()
    {
        _host.Scene.UI.Tree.Refresh();
        return _host.Scene.UI.Tree.Count;
    }

    [Benchmark]
    public int RunsOfUnchangedText() => _score.Runs.RunCount;

    [Benchmark]
    public int RunsOfTextChangingEveryFrame()
    {
        _score.Text = _scores[++_frame & 1];
        return _score.Runs.RunCount;
    }
}
