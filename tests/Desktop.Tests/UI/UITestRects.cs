using System.Numerics;
using CoinTower.Engine.UI;

namespace CoinTower.Desktop.Tests.UI;

internal static class UITestRects
{
    /// <summary>An element's box in screen pixels from the bottom-left, as laid out now.</summary>
    public static UIRect Screen(RectTransform rect)
    {
        var box = rect.Rect;
        var min = rect.Transform.TransformPoint(new Vector3(box.X, box.Y, 0f));
        var max = rect.Transform.TransformPoint(new Vector3(box.XMax, box.YMax, 0f));
        return new UIRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
