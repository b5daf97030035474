namespace CoinTower.Engine.UI;

/// <summary>Told when a press and its release both land on this object's element: a click.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
