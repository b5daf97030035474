using System.Numerics;

namespace CoinTower.Desktop.UI;

/// <summary>
/// Maps a point of an element's or label's own plane to raylib screen coordinates: x and y in pixels (y down),
/// z the window depth the point is drawn at (0 at the camera's near plane, 1 at its far plane; 0 for the canvas,
/// which is drawn without a depth test).
/// </summary>
internal interface IProjector
{
    Vector3 Project(Vector2 local);
}
