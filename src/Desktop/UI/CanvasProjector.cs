using System.Numerics;

namespace CoinTower.Desktop.UI;

/// <summary>A canvas element's plane: local canvas units through its draw matrix to pixels, flipped to y down.</summary>
internal readonly struct CanvasProjector : IProjector
{
    private readonly Matrix4x4 _matrix;
    private readonly float _screenHeight;

    public CanvasProjector(Matrix4x4 matrix, float screenHeight)
    {
        _matrix = matrix;
        _screenHeight = screenHeight;
    }

    /// <summary>Screen pixels per local unit (along the element's x axis).</summary>
    public float PixelsPerUnit => new Vector2(_matrix.M11, _matrix.M12).Length();

    public Vector3 Project(Vector2 local)
    {
        var p = Vector2.Transform(local, _matrix);
        return new Vector3(p.X, _screenHeight - p.Y, 0f);
    }
}
