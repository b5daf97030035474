using CoinTower.Engine.Scenes;

namespace CoinTower.Engine.Hosting;

/// <summary>
/// What a host needs from a game: the scene to run. The desktop makes one bootstrap at start-up and asks it
/// for the scene after the session has started (statics reset, settings and log open); the same bootstrap
/// serves the window and the headless run.
/// </summary>
public interface IGameBootstrap
{
    /// <summary>Builds the scene to run, current in <see cref="Scene.Current"/> while it is built.</summary>
    Scene CreateScene(GameOptions options);

    /// <summary>True once the game has nothing left to do (an autopilot that played its levels); the host then exits.</summary>
    bool IsFinished(Scene scene) => false;

    /// <summary>
    /// Why the game could not do what it was asked (no level it can play, a level that never ended), or null.
    /// The host asks when its loop ends and, for a reason, logs it as an error (standard error) and exits with
    /// its failure code instead of 0.
    /// </summary>
    string? Failure(Scene scene) => null;

    /// <summary>Where the game is now in words (the level being played), for an error report; null when it cannot say.</summary>
    string? Whereabouts(Scene scene) => null;
}
