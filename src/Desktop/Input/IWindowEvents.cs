namespace CoinTower.Desktop.Input;

/// <summary>An input source fed by the window's events, taken in once per frame before the frame runs.</summary>
internal interface IWindowEvents
{
    /// <summary>
    /// Takes in what the window saw since the last frame. Without <paramref name="focused"/> keys and pad are
    /// dropped (the window does not have them), so nothing pressed in the background acts.
    /// </summary>
    void Pump(bool focused);
}
