using CoinTower.Engine.Diagnostics;

namespace CoinTower.Engine.Tests.Diagnostics;

public class AnsiRichTextTests
{
    private const string E = "\u001b[";

    [Theory]
    [InlineData("plain line", "plain line")]
    [InlineData("<color=magenta>STACK EMPTY</color>", E + "35mSTACK EMPTY" + E + "39m" + E + "0m")]
    [InlineData("<color=#ff0000>hot</color>", E + "38;2;255;0;0mhot" + E + "39m" + E + "0m")]
    [InlineData("<color=\"green\">ok</color>", E + "32mok" + E + "39m" + E + "0m")]
    [InlineData("<color=orange>o</color>", E + "38;2;255;165;0mo" + E + "39m" + E + "0m")]
    [InlineData("<color=green>Game state change: </color> <color=blue>A -> B</color>",
        E + "32mGame state change: " + E + "39m " + E + "94mA -> B" + E + "39m" + E + "0m")]
    [InlineData("<color=red>a<color=cyan>b</color>c</color>", E + "31ma" + E + "36mb" + E + "31mc" + E + "39m" + E + "0m")]
    [InlineData("<b>bold</b> <i>it</i>", E + "1mbold" + E + "22m " + E + "3mit" + E + "23m" + E + "0m")]
    [InlineData("<size=150%>big</size>", "big" + E + "0m")]
    [InlineData("unclosed <color=red>red", "unclosed " + E + "31mred" + E + "0m")]
    [InlineData("< Colour = 'red' >r</color>", E + "31mr" + E + "39m" + E + "0m")]
    public void Tags_BecomeTerminalEscapes(string text, string expected)
    {
        Assert.Equal(expected, AnsiRichText.ToAnsi(text));
    }

    [Theory]
    [InlineData("1 < 2 and 3 > 2")]
    [InlineData("<color=nonsense>kept</color-ish>")]
    [InlineData("<unknown>tag</unknown>")]
    [InlineData("a <")]
    [InlineData("<size=>")]
    [InlineData("<size=big>one<br>line")]
    public void TextThatIsNotATag_StaysAsWritten(string text)
    {
        Assert.Equal(text, AnsiRichText.ToAnsi(text));
    }
}
