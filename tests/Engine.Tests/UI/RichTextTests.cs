using CoinTower.Engine.UI;

namespace CoinTower.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs as "line|text|colour|size|bold" with colour as #rrggbbaa or "-" and size as 60% or 40.</summary>
    private static string[] Describe(RichText runs)
    {
        var result = new string[runs.RunCount];
        for (int i = 0; i < runs.RunCount; i++)
        {
            var run = runs[i];
            string color = run.HasColor
                ? $"#{Color.ToByte(run.Color.R):x2}{Color.ToByte(run.Color.G):x2}{Color.ToByte(run.Color.B):x2}{Color.ToByte(run.Color.A):x2}"
                : "-";
            string size = run.SizeIsRelative ? $"{run.Size * 100:0}%" : $"{run.Size:0}";
            result[i] = $"{run.Line}|{runs.Source.Substring(run.Start, run.Length)}|{color}|{size}|{(run.Bold ? "b" : "")}";
        }
        return result;
    }

    private static string[] Parse(string text, bool rich = true, bool bold = false)
    {
        var runs = new RichText();
        runs.Update(text, rich, bold);
        return Describe(runs);
    }

    [Theory]
    [InlineData("+5", new[] { "0|+5|-|100%|" })]
    [InlineData("<color=magenta>STACK EMPTY</color>", new[] { "0|STACK EMPTY|#ff00ffff|100%|" })]
    [InlineData("a<color=#ff000080>b</color>c", new[] { "0|a|-|100%|", "0|b|#ff000080|100%|", "0|c|-|100%|" })]
    [InlineData("<color=\"#00ff00\">go</color>", new[] { "0|go|#00ff00ff|100%|" })]
    [InlineData("<b>x3</b> bonus", new[] { "0|x3|-|100%|b", "0| bonus|-|100%|" })]
    [InlineData("<size=40>big</size>", new[] { "0|big|-|40|" })]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", new[] { "0|a|#ff0000ff|100%|", "0|b|#0000ffff|100%|", "0|c|#ff0000ff|100%|" })]
    public void Tags_SplitTheTextIntoStyledRuns(string text, string[] expected)
        => Assert.Equal(expected, Parse(text));

    [Theory]
    [InlineData("+30\r\n<size=60%>x3", new[] { "0|+30|-|100%|", "1|x3|-|60%|" })]
    [InlineData("one\ntwo", new[] { "0|one|-|100%|", "1|two|-|100%|" })]
    [InlineData("one\rtwo", new[] { "0|one|-|100%|", "1|two|-|100%|" })]
    [InlineData("one<br>two", new[] { "0|one|-|100%|", "1|two|-|100%|" })]
    [InlineData("top\n\nbottom", new[] { "0|top|-|100%|", "1||-|100%|", "2|bottom|-|100%|" })]
    [InlineData("", new[] { "0||-|100%|" })]
    [InlineData("end\n", new[] { "0|end|-|100%|", "1||-|100%|" })]
    public void LineBreaks_StartNewLines_AndEveryLineHasARun(string text, string[] expected)
        => Assert.Equal(expected, Parse(text));

    [Theory]
    [InlineData("<i>x</i>", new[] { "0|<i>x</i>|-|100%|" })]
    [InlineData("5 < 6 > 4", new[] { "0|5 < 6 > 4|-|100%|" })]
    [InlineData("<color=nope>x", new[] { "0|<color=nope>x|-|100%|" })]
    [InlineData("<size=abc%>x", new[] { "0|<size=abc%>x|-|100%|" })]
    [InlineData("a</color></b></size>b", new[] { "0|a|-|100%|", "0|b|-|100%|" })]
    [InlineData("<color=red>open", new[] { "0|open|#ff0000ff|100%|" })]
    [InlineData("<b", new[] { "0|<b|-|100%|" })]
    public void UnknownOrBrokenTags_AreShownAsWritten_AndStrayClosersIgnored(string text, string[] expected)
        => Assert.Equal(expected, Parse(text));

    [Fact]
    public void WithRichTextOff_TagsAreText_ButLinesStillBreak()
        => Assert.Equal(new[] { "0|<b>a</b>|-|100%|", "1|b|-|100%|" }, Parse("<b>a</b>\nb", rich: false));

    [Fact]
    public void ABoldLabel_StaysBold_ThroughAStrayCloser()
        => Assert.Equal(new[] { "0|a|-|100%|b", "0|b|-|100%|b" }, Parse("a</b>b", bold: true));

    [Fact]
    public void ATagColour_KeepsTheLabelsAlpha_SoAFadeFadesEverything()
    {
        var runs = new RichText();
        runs.Update("<color=#ff0000>hit</color> me");
        var fading = Color.White.WithAlpha(0.25f);
        Assert.Equal(new Color(1, 0, 0, 0.25f), runs[0].ColorFor(fading));
        Assert.Equal(fading, runs[1].ColorFor(fading));
        Assert.Equal(30f, runs[0].SizeFor(30f));
    }

    [Fact]
    public void ChangingTheText_Reparses_AndTheSameTextKeepsItsRuns()
    {
        var label = new UITestScene();
        using var _ = label;
        var text = RectTransform.Create("score", label.Root).GameObject.AddComponent<Label>();
        text.Text = "+10";
        Assert.Equal(1, text.Runs.RunCount);
        text.Text = "+30\r\n<size=60%>x3";
        Assert.Equal(2, text.Runs.LineCount);
        text.Text = string.Concat("+30\r\n", "<size=60%>x3");
        Assert.Equal(2, text.Runs.RunCount);
        text.RichText = false;
        Assert.Equal("<size=60%>x3", text.Runs.Source.Substring(text.Runs[1].Start, text.Runs[1].Length));
    }

    /// <summary>A HUD number first shown when the run starts, then changing: reading its runs allocated 848 bytes the first time.</summary>
    [Theory]
    [InlineData("0", "135")]
    [InlineData("<b>x3</b> bonus", "<color=#ffd700>+12</color><br>BONUS")]
    public void ALabelsText_IsReadFirstAndAfterAChange_WithoutAllocating(string first, string changed)
    {
        _ = new TextContent(48f) { Text = changed }.Runs;
        var content = new TextContent(48f) { Text = first };

        long before = GC.GetAllocatedBytesForCurrentThread();
        int firstRuns = content.Runs.RunCount;
        content.Text = changed;
        int changedRuns = content.Runs.RunCount;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(firstRuns > 0 && changedRuns > 0, $"no runs for '{first}' or '{changed}'");
        Assert.True(allocated == 0, $"reading the runs of '{first}', then of '{changed}', allocated {allocated} bytes");
    }

    [Fact]
    public void ANewLabel_IsEmpty_ReadsTags_Wraps_AndHasItsBoxOnceAwake()
    {
        using var ui = new UITestScene();
        var go = new CoinTower.Engine.Scenes.GameObject("caption");
        var label = go.AddComponent<Label>();

        Assert.True(go.GetComponent<RectTransform>() is not null, "a label woke without the box it is laid out in");
        Assert.Equal(string.Empty, label.Text);
        Assert.True(label.Wrap, "a new label does not wrap its lines");
        label.Text = "<b>x3</b>";
        Assert.Equal(new[] { "0|x3|-|100%|b" }, Describe(label.Runs));
        label.Text = null!;
        Assert.Equal(string.Empty, label.Text);
    }

    /// <summary>A stair's label is a clone placed with its level, first seen seconds later: its first read allocated 848 bytes then.</summary>
    [Fact]
    public void ClonedLabels_ReadTheirRunsWhenFirstShown_WithoutAllocating()
    {
        using var ui = new UITestScene();
        var template = CoinTower.Engine.Scenes.GameObject.CreateTemplate("step");
        template.AddComponent<WorldLabel>().Text = "x3";
        template.AddComponent<RectTransform>();
        template.AddComponent<Label>().Text = "+12";
        ui.Host.Step();
        _ = ui.Host.Scene.Instantiate(template).GetComponent<WorldLabel>()!.Runs;

        var clone = ui.Host.Scene.Instantiate(template, ui.Root.Transform);
        ui.Host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int runs = clone.GetComponent<WorldLabel>()!.Runs.RunCount + clone.GetComponent<Label>()!.Runs.RunCount;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2, runs);
        Assert.True(allocated == 0, $"the clone's first read of its runs allocated {allocated} bytes");
    }

    [Theory]
    [InlineData("#fff", 1f, 1f, 1f, 1f)]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("#00000080", 0f, 0f, 0f, 128 / 255f)]
    [InlineData("magenta", 1f, 0f, 1f, 1f)]
    [InlineData("Blue", 0f, 0f, 1f, 1f)]
    public void Colours_ParseFromHexAndNames(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParse(text, out var color));
        Assert.Equal(new Color(r, g, b, a), color);
    }

    [Theory]
    [InlineData("#12345")]
    [InlineData("#gg0000")]
    [InlineData("chartreuse-ish")]
    [InlineData("")]
    public void BadColours_AreRejected(string text) => Assert.False(Color.TryParse(text, out _));
}
