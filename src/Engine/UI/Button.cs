using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.UI;

/// <summary>
/// A push button: a click (press and release on it, in frame step 4) runs <see cref="OnClick"/> while the
/// button is interactable. The button is hit through a graphic on its object or its children (usually its
/// background image).
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [Authored] private CallbackList _onClick = new();

    /// <summary>The calls a click runs: authored entries, then runtime listeners.</summary>
    public CallbackList OnClick => _onClick;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _onClick.Invoke();
    }
}
