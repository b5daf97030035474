namespace CoinTower.Engine.Resources;

/// <summary>
/// Serves the resource paths under one prefix (for example level files under "Levels"), registered with
/// <see cref="ResourceStore.RegisterLoader"/>. Loading is split so the slow part can run off the main
/// thread: <see cref="Read"/> reads and parses, <see cref="Build"/> makes the asset.
/// </summary>
public interface IResourceLoader
{
    /// <summary>
    /// Reads and parses what <paramref name="path"/> names; null when nothing is there. Runs on a worker
    /// thread for a background load (on the caller's thread for a synchronous one), so it must not touch
    /// scene objects or other main-thread state. An exception fails the load with the path named.
    /// </summary>
    object? Read(string path);

    /// <summary>
    /// Turns what <see cref="Read"/> returned into the asset (a template for a level). Runs on the main
    /// thread, between frames for a background load, unless <see cref="BuildsOffMainThread"/> says otherwise.
    /// The default hands the data over as it is.
    /// </summary>
    object Build(string path, object data) => data;

    /// <summary>
    /// True when <see cref="Build"/> may run on the background load's worker right after <see cref="Read"/>,
    /// so a big template costs the main thread nothing. Such a build must only make new objects that belong
    /// to no scene (<c>GameObject.CreateTemplate</c>, meshes, materials) and read shared assets that nothing
    /// changes meanwhile; it must not touch a scene, the game's clock or its random numbers. A synchronous
    /// load still builds on the caller's thread. False by default.
    /// </summary>
    bool BuildsOffMainThread => false;
}
