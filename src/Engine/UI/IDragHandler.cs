namespace CoinTower.Engine.UI;

/// <summary>Told every frame the pointer moves while a press that went down on this object is held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
