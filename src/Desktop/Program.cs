using CoinTower.Desktop.Demo;
using CoinTower.Desktop.Gizmos;
using CoinTower.Desktop.Hosting;
using CoinTower.Engine.Hosting;

namespace CoinTower.Desktop;

/// <summary>Starts Coin Tower: reads the command line, then runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"coin-tower: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return CommandLine.UsageExitCode;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Help);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(BuildInfo.Describe());
            return 0;
        }
        if (options.EditFile is null) StartWarmUp.Begin();
        if (CommandLine.CheckStartLevel(options, Content.Levels.LevelLibrary.CountIn(options.LevelsDir ?? Content.Levels.LevelLibrary.DefaultFolder)) is { } levelError)
        {
            Console.Error.WriteLine($"coin-tower: {levelError}");
            Console.Error.WriteLine(CommandLine.Usage);
            return CommandLine.UsageExitCode;
        }
        return GameRunner.Run(options, CreateGame(options.LevelsDir, options.StartLevel), CreateOverlays);
    }

    /// <summary>
    /// The game to run, with the level files of <paramref name="levelsFolder"/> (null: the shipped ones), from
    /// <paramref name="startLevel"/> (1-based; null: where the stored progress says).
    /// </summary>
    internal static IGameBootstrap CreateGame(string? levelsFolder = null, int? startLevel = null)
        => new Content.CoinTowerGame(levelsFolder: levelsFolder, startLevel: startLevel);

    /// <summary>What is drawn over the world every frame (the debug overlay that F3 shows, then the canvas); made once the window is open.</summary>
    internal static IEnumerable<IOverlayRenderer> CreateOverlays()
    {
        yield return new GizmoOverlay();
        yield return new CanvasOverlay();
    }
}
