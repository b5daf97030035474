using CoinTower.Desktop.UI;
using CoinTower.Engine;
using CoinTower.Engine.UI;
using Raylib_cs;
using Color = CoinTower.Engine.Color;

namespace CoinTower.Desktop.Tests.UI;

[Collection(UIWindowCollection.Name)]
public class TextLayoutTests
{
    /// <summary>Fonts need a GL context: the shared window's.</summary>
    private sealed class Fonts
    {
        public readonly TextLayout Layout;

        public Fonts(UIWindowFixture window)
        {
            window.Ensure(540, 960);
            Layout = new TextLayout(window.Fonts);
        }

        public float Width(string text, float size)
        {
            var runs = new RichText();
            runs.Update(text);
            Layout.Build(runs, size, Color.White, 0f, 0f, 0f, 1f);
            return Layout.Width;
        }
    }

    private readonly UIWindowFixture _window;

    public TextLayoutTests(UIWindowFixture window) => _window = window;

    [WindowFact]
    public void Lines_WrapAtSpaces_ToFitTheWidth_AndAlignInIt()
    {
        var fonts = new Fonts(_window);
        float word = fonts.Width("coins", 40f);
        float pair = fonts.Width("coins coins", 40f);
        var runs = new RichText();
        runs.Update("coins coins coins");

        fonts.Layout.Build(runs, 40f, Color.White, pair + 1f, pair + 1f, 0.5f, 1f);

        var layout = fonts.Layout;
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(pair, layout.LineAt(0).Width, 2);
        Assert.Equal(word, layout.LineAt(1).Width, 2);
        Assert.Equal((pair + 1f - word) * 0.5f, layout.LineAt(1).Offset, 2);
        Assert.Equal(80f, layout.Height, 2);
        Assert.Equal(0f, layout.GlyphAt(10).X, 2);
    }

    [WindowFact]
    public void ALongWordWithNoSpace_Overflows_RatherThanBreaking()
    {
        var fonts = new Fonts(_window);
        var runs = new RichText();
        runs.Update("multiplier");
        fonts.Layout.Build(runs, 40f, Color.White, 20f, 20f, 0f, 1f);
        Assert.Equal(1, fonts.Layout.LineCount);
        Assert.True(fonts.Layout.Width > 20f);
    }

    [WindowFact]
    public void ASmallerSecondLine_IsShorter_AndSharesTheBlockHeight()
    {
        var fonts = new Fonts(_window);
        var runs = new RichText();
        runs.Update("+30\r\n<size=60%>x3");
        fonts.Layout.Build(runs, 100f, Color.White, 0f, 0f, 0.5f, 1f);

        var layout = fonts.Layout;
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(100f, layout.LineAt(0).Height, 2);
        Assert.Equal(60f, layout.LineAt(1).Height, 2);
        Assert.Equal(160f, layout.Height, 2);
        Assert.True(layout.LineAt(1).Baseline > layout.LineAt(0).Baseline + 50f);
        Assert.Equal(60f, layout.GlyphAt(layout.GlyphCount - 1).Size, 2);
    }

    [WindowFact]
    public void BoldRuns_AreWiderThanTheRegularFace_AndTrailingSpacesDoNotCount()
    {
        var fonts = new Fonts(_window);
        Assert.True(fonts.Width("<b>BONUS</b>", 40f) > fonts.Width("BONUS", 40f));
        Assert.Equal(fonts.Width("x3", 40f), fonts.Width("x3   ", 40f), 3);
        Assert.Equal(fonts.Width("x3", 40f) * 2f, fonts.Width("x3", 80f), 2);
    }
}
