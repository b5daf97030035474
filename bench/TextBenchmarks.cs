using System.Numerics;
using BenchmarkDotNet.Attributes;
using CoinTower.Desktop.UI;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.UI;
using Raylib_cs;

namespace CoinTower.Bench;

/// <summary>
/// Text in a real window. <see cref="FrameWithChangingTextAndPulse"/>: a HUD counter whose text changes every
/// frame and a banner whose size pulses through 24 pixel sizes, laid out and drawn with outlines (0 B once each
/// size exists). <see cref="NewAtlasSize"/>: one font size rasterised anew, as for a size first asked for in play:
/// its time is the hitch that frame takes, and it allocates nothing. Needs a display (<c>xvfb-run -a</c>).
/// </summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    private const int PulseSizes = 24;
    private HeadlessHost _host = null!;
    private UIRenderer _ui = null!;
    private UIFonts _fonts = null!;
    private Label _counter = null!;
    private Label _banner = null!;
    private readonly string[] _counts = new string[100];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        BenchWindow.Open(540, 960, "Coin Tower text bench");
        _host = new HeadlessHost(540, 960);
        var canvas = Canvas.Create();
        for (int i = 0; i < _counts.Length; i++) _counts[i] = (120 + i * 7).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _counter = AddLabel(canvas, "counter", new Vector2(0.8f, 0.95f), 90f, _counts[0]);
        _banner = AddLabel(canvas, "banner", new Vector2(0.5f, 0.6f), 120f, "<b>TAP TO START</b>");
        _ui = new UIRenderer();
        _fonts = new UIFonts(UIFonts.DefaultFolder);
        for (int i = 0; i < PulseSizes * 2; i++) FrameWithChangingTextAndPulse();
        NewAtlasSize();
    }

    private static Label AddLabel(Canvas canvas, string name, Vector2 anchor, float size, string text)
    {
        var rect = RectTransform.Create(name, canvas.RectTransform);
        rect.SetAnchors(anchor);
        rect.SizeDelta = new Vector2(900, 200);
        var label = rect.GameObject.AddComponent<Label>();
        label.FontSize = size;
        label.OutlineWidth = 4f;
        label.Text = text;
        return label;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _fonts.Dispose();
        _ui.Dispose();
        _host.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public void FrameWithChangingTextAndPulse()
    {
        _frame++;
        _counter.Text = _counts[_frame % _counts.Length];
        _banner.FontSize = 110f + _frame % PulseSizes;
        _host.Step();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        _ui.Draw(_host.Scene);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public int NewAtlasSize()
    {
        var atlas = _fonts.ForPixels(true, 48f);
        atlas.Dispose();
        return _fonts.ForPixels(true, 48f).GlyphCount;
    }
}
