namespace CoinTower.Engine.UI;

/// <summary>What one rich-text tag does; see <see cref="RichTextTag"/>.</summary>
internal enum RichTextTagKind
{
    LineBreak,
    OpenColor,
    CloseColor,
    OpenSize,
    CloseSize,
    OpenBold,
    CloseBold,
    OpenItalic,
    CloseItalic,
    OpenUnderline,
    CloseUnderline,
}
