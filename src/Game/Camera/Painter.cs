using System.Numerics;
using CoinTower.Engine;
using CoinTower.Engine.Scenes;

namespace CoinTower.Game.Camera;

/// <summary>
/// A small 2D polygon in the unit square (each coordinate within −1..1) with three display colours, for an
/// authoring editor that draws and edits it. At run time it only keeps its points inside the square.
/// </summary>
public sealed class Painter : Behaviour
{
    /// <summary>Grid colour for the editor drawing.</summary>
    public Color grid = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>Axes colour.</summary>
    public Color axes = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Polygon colour.</summary>
    public Color shape = new(1f, 1f, 1f, 1f);

    /// <summary>Polygon corners in order.</summary>
    public List<Vector2> points = new()
    {
        new Vector2(-0.5f, 0.5f),
        new Vector2(0.5f, 0.5f),
        new Vector2(0.5f, -0.5f),
        new Vector2(-0.5f, -0.5f),
    };

    /// <summary>The authoring editor calls this after a field changed: every point is clamped into the square.</summary>
    public void OnValidate()
    {
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            points[i] = new Vector2(Math.Clamp(p.X, -1f, 1f), Math.Clamp(p.Y, -1f, 1f));
        }
    }
}
