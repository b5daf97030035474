namespace CoinTower.Engine.Scenes;

/// <summary>
/// A component whose costly set-up can be done ahead, on the worker thread that made a copy of a template with
/// <see cref="GameObject.CloneAsTemplate"/>, before the copy is put into a scene with <see cref="Scene.Adopt"/>:
/// <see cref="GameObject.PrepareOnWorker"/> calls <see cref="PrepareOnWorker"/> there. It runs on an object in no
/// scene while the game plays on, so it may only work on the component's own data (no scene, no physics, nothing
/// shared), and what it makes must be exactly what the creation callback would have made, which then takes it
/// instead of making it again. The level manager prepares the next level's copy this way, so NEXT does not build
/// the level's meshes on the main thread.
/// </summary>
public interface IPreparedOnWorker
{
    /// <summary>Does the set-up ahead; called at most once per copy, off the main thread, before any callback.</summary>
    void PrepareOnWorker();
}
