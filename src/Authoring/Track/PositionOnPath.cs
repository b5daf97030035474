using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Authoring.Track;

/// <summary>Authoring tool: keeps its object on the path at a given distance, facing along it.</summary>
public sealed class PositionOnPath : Behaviour
{
    public SplinePath? path;

    /// <summary>Where along the path, in world units of arc length from its start.</summary>
    public float distanceAlongPath;

    /// <summary>
    /// To be called whenever the authored values change (the authoring editor's hook): puts the object at
    /// the path's position and orientation at <see cref="distanceAlongPath"/>. Does nothing without a path.
    /// </summary>
    public void OnValidate()
    {
        if (path is null || path.IsDestroyed) return;
        float pathUnits = path.ToPathUnits(distanceAlongPath, PositionUnits.Distance);
        Transform.SetPositionAndRotation(path.EvaluatePosition(pathUnits), path.EvaluateOrientation(pathUnits));
    }
}
