namespace CoinTower.Engine.UI;

/// <summary>Told when the pointer goes down on this object's element (or an element below it that has no handler of its own), in frame step 4.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
