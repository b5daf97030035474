using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Session;
using CoinTower.Engine.Storage;
using CoinTower.Plugins.Analytics;

namespace CoinTower.Desktop.Hosting;

/// <summary>
/// One run of the game: a fresh session (every static reset), the data folder with the settings store, the
/// analytics record and the log file opened in it, the game's scene from the bootstrap, then the window loop or the headless
/// loop, and on the way out the settings saved and the log closed, whatever happened.
/// </summary>
internal static class GameRunner
{
    /// <summary>Exit code when the game could not start (no window, no GPU) or could not write the screenshot asked for.</summary>
    public const int FailureExitCode = 1;

    public static int Run(LaunchOptions options, IGameBootstrap bootstrap, Func<IEnumerable<IOverlayRenderer>> overlays)
    {
        GameSession.ResetStatics();
        string folder = DataFolder.Resolve(options.DataDir);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot make the data folder {folder} ({e.Message}); settings stay in memory this time.");
        }
        Log.OpenFileIn(folder);
        Settings.Open(folder);
        GameAnalytics.Open(folder);
        var game = new GameOptions(options.Autoplay, options.Levels, options.Seed, folder, options.Headless);
        try
        {
            return options.Headless
                ? HeadlessLoop.Run(options, bootstrap, game)
                : new WindowLoop(options, bootstrap, game, overlays).Run();
        }
        finally
        {
            GameAnalytics.Close();
            Settings.Close();
            Log.CloseFile();
        }
    }

    /// <summary>The bootstrap's scene, made current.</summary>
    internal static Scene CreateScene(IGameBootstrap bootstrap, GameOptions game)
    {
        var scene = bootstrap.CreateScene(game);
        Scene.Current = scene;
        return scene;
    }
}
