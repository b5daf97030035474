namespace CoinTower.Editor.View;

/// <summary>
/// One piece of the editor's panels: a rectangle in screen pixels from the top-left, its text, how it looks, and
/// what a click on it does (none for a label).
/// </summary>
public sealed record PanelWidget(float X, float Y, float Width, float Height, string Text, WidgetStyle Style, Action? Click = null, string? Id = null)
{
    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}
