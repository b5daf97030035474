using CoinTower.Engine.Rendering;
using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Authoring.Track;

/// <summary>
/// Makes a level's road: an object holding a <see cref="MeshBuilder"/> along the level's track path, set up
/// from the level file's saved road. Parent it, without keeping its world position, under an object with the
/// same transform as the path's (the level's root, when the path sits at the root's origin), because the saved
/// vertices are in the path's local space.
/// </summary>
public static class TrackRoad
{
    public const string ObjectName = "Road";

    /// <summary>
    /// A template (in no scene) named "Road" with a builder along <paramref name="path"/> drawing with
    /// <paramref name="material"/>. With baked data it rebuilds when its level is instantiated; with
    /// <paramref name="saved"/> null or unbaked it logs the warning and generates along the path then.
    /// </summary>
    public static GameObject Create(SplinePath path, SavedTrackMesh? saved, Material? material)
    {
        ArgumentNullException.ThrowIfNull(path);
        var road = GameObject.CreateTemplate(ObjectName);
        var builder = road.AddComponent<MeshBuilder>();
        (saved ?? new SavedTrackMesh()).ApplyTo(builder, path.width);
        builder.path = path;
        builder.material = material;
        return road;
    }
}
