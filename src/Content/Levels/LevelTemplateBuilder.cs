using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;
using CoinTower.Plugins.Splines;

namespace CoinTower.Content.Levels;

/// <summary>
/// Turns a level file into a level template: a root with the <see cref="Level"/> component, the track path,
/// the road, every placed object at its distance and offset along the track, and the finish with its stairs.
/// The template belongs to no scene; the level manager instantiates it on each load.
/// </summary>
public sealed class LevelTemplateBuilder
{
    private readonly TrackItemCatalog _catalog;

    public LevelTemplateBuilder(TrackItemCatalog catalog) => _catalog = catalog;

    /// <summary>The track objects the levels' items are made from.</summary>
    public TrackItemCatalog Catalog => _catalog;

    /// <summary>Builds the road along the track (its mesh and collider); null leaves the level without one.</summary>
    public Func<LevelData, SplinePath, GameObject?>? RoadBuilder { get; init; }

    /// <summary>Builds the finish line and its stairs at the finish distance; null leaves the level without them.</summary>
    public Func<LevelData, SplinePath, GameObject?>? FinishBuilder { get; init; }

    /// <summary>Builds the scenery beside the track (trees); null leaves the level bare.</summary>
    public Func<LevelData, SplinePath, GameObject?>? SceneryBuilder { get; init; }

    public GameObject Build(LevelData data)
    {
        var root = GameObject.CreateTemplate(data.Name);
        var level = root.AddComponent<Level>();

        var path = CreatePath(data.Track);
        path.GameObject.Transform.SetParent(root.Transform, false);
        level.path = path;

        if (RoadBuilder?.Invoke(data, path) is { } road) road.Transform.SetParent(root.Transform, false);
        if (SceneryBuilder?.Invoke(data, path) is { } scenery) scenery.Transform.SetParent(root.Transform, true);

        var items = GameObject.CreateTemplate("Items");
        items.Transform.SetParent(root.Transform, false);
        foreach (var item in data.Items)
        {
            if (!_catalog.TryGet(item.Template, out var kind))
                throw new LevelFileException(data.File, item.Place + ".template", $"no track object is called \"{item.Template}\"");
            GameObject built;
            try
            {
                built = kind.Build(item);
            }
            catch (LevelFileException e) when (e.File != data.File)
            {
                // A kind names its own faults without knowing the file.
                throw new LevelFileException(data.File, e.Place, e.Reason, e);
            }
            Place(built.Transform, path, item.Distance, item.Offset);
            built.Transform.SetParent(items.Transform, true);
        }

        if (FinishBuilder?.Invoke(data, path) is { } finish) finish.Transform.SetParent(root.Transform, true);
        return root;
    }

    /// <summary>The track's path on a new template object named "Track" (in no scene).</summary>
    public static SmoothPath CreatePath(TrackData track)
    {
        var path = GameObject.CreateTemplate("Track").AddComponent<SmoothPath>();
        path.resolution = track.Resolution;
        path.width = track.Width;
        var waypoints = new Waypoint[track.Waypoints.Count];
        for (int i = 0; i < waypoints.Length; i++) waypoints[i] = new Waypoint(track.Waypoints[i].Position, track.Waypoints[i].Roll);
        path.waypoints = waypoints;
        return path;
    }

    /// <summary>Puts <paramref name="target"/> on the track: <paramref name="distance"/> metres along it, <paramref name="offset"/> metres to its right.</summary>
    public static void Place(Transform target, SplinePath path, float distance, float offset)
    {
        var (position, rotation) = Sample(path, distance, offset);
        target.SetPositionAndRotation(position, rotation);
    }

    /// <summary>World position and orientation of a point <paramref name="offset"/> metres right of the centre line.</summary>
    public static (Vector3 Position, Quaternion Rotation) Sample(SplinePath path, float distance, float offset)
    {
        var rotation = path.EvaluateOrientationAtUnit(distance, PositionUnits.Distance);
        var position = path.EvaluatePositionAtUnit(distance, PositionUnits.Distance) + Vector3.Transform(new Vector3(offset, 0f, 0f), rotation);
        return (position, rotation);
    }
}
