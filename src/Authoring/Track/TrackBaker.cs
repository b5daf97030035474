using CoinTower.Engine.Scenes;
using CoinTower.Plugins.Splines;

namespace CoinTower.Authoring.Track;

/// <summary>
/// The bake step of level authoring: generates a track's road with a <see cref="MeshBuilder"/> and returns
/// the two generators' data for the level file. The builder stands where the path's object stands (same
/// world position, rotation and scale), so the saved vertices are in the path's local space: a level puts its
/// builder on the path's object, or on an object with the same transform, to rebuild them in place.
/// </summary>
public static class TrackBaker
{
    /// <summary>
    /// Sweeps <paramref name="path"/> with <paramref name="settings"/> (a rectangle's default size follows the
    /// path's width) and returns the baked data with those settings. Nothing is added to any scene.
    /// </summary>
    /// <exception cref="InvalidOperationException">The settings cannot be built (a collider on a layer that has no name, a custom shape without points).</exception>
    public static SavedTrackMesh Bake(SplinePath path, TrackMeshSettings settings)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(settings);
        var holder = GameObject.CreateTemplate("Track mesh (bake)");
        try
        {
            var source = path.Transform;
            holder.Transform.SetPositionAndRotation(source.Position, source.Rotation);
            holder.Transform.LocalScale = source.LossyScale;
            var builder = holder.AddComponent<MeshBuilder>();
            settings.ApplyTo(builder, path.width);
            builder.path = path;
            builder.BuildMesh();
            return SavedTrackMesh.From(builder, settings);
        }
        finally
        {
            EngineObject.DestroyImmediate(holder);
        }
    }
}
