using CoinTower.Authoring.Editor;
using CoinTower.Engine.Events;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Game.Stack;

/// <summary>
/// The finish line of a level: where it lies along the track, and the announcement that the player crossed
/// it, which turns the run into the stair climb. Its authoring commands place it on the level's track.
/// </summary>
public class Finish : Behaviour
{
    /// <summary>The level's track; none until found.</summary>
    public SplinePath? path;

    /// <summary>Distance of the finish line along the level's track, in world units.</summary>
    public float distanceAlongPath;

    /// <summary>Raised when the player crosses the finish line.</summary>
    public static StaticEvent PlayerReachedFinishEvent { get; } = new();

#pragma warning disable IDE1006 // The inspector's warning reads this name.
    /// <summary>True when no track is set: an authoring warning.</summary>
    public bool pathNotSpecified => path is null;
#pragma warning restore IDE1006

    /// <summary>The entry point the finish line's trigger calls when the player runs into it.</summary>
    public void OnCollisionWithPlayer() => PlayerReachedFinishEvent.Raise();

    /// <summary>The authoring hook for changed values: with a track set, stands the line on it at <see cref="distanceAlongPath"/>.</summary>
    public void OnValidate()
    {
        if (path is null || path.IsDestroyed) return;
        float pathUnits = path.ToPathUnits(distanceAlongPath, PositionUnits.Distance);
        Transform.SetPositionAndRotation(path.EvaluatePosition(pathUnits), path.EvaluateOrientation(pathUnits));
        ComponentExtensions.MarkDirty(Transform);
    }

    /// <summary>Authoring command: takes the track found on this object or its parents, then places the line.</summary>
    public void FindPathInParent()
    {
        path = GetComponentInParent<SplinePath>(includeInactive: true);
        OnValidate();
        ComponentExtensions.MarkDirty(this);
    }

    /// <summary>Authoring command: the line 31.5 units before the track's end, which leaves room for the stairs.</summary>
    public void Recommended()
    {
        if (path is null) return;
        distanceAlongPath = path.PathLength - 31.5f;
        OnValidate();
        ComponentExtensions.MarkDirty(this);
    }
}
