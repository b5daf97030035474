namespace CoinTower.Editor.View;

/// <summary>How a panel piece is drawn.</summary>
public enum WidgetStyle
{
    /// <summary>A panel's background.</summary>
    Panel,

    /// <summary>A heading.</summary>
    Heading,

    /// <summary>Plain text.</summary>
    Label,

    /// <summary>A button.</summary>
    Button,

    /// <summary>A button that is on (the chosen choice, the armed palette kind).</summary>
    ButtonOn,

    /// <summary>A number being typed.</summary>
    Field,

    /// <summary>A problem's line (red).</summary>
    Problem,

    /// <summary>Good news (green).</summary>
    Good,
}
