using System.Numerics;

namespace CoinTower.Desktop.UI;

/// <summary>Maps a point of an element's or label's own plane to raylib screen coordinates (pixels, y down).</summary>
internal interface IProjector
{
    Vector2 Project(Vector2 local);
}
