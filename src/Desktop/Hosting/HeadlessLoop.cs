using System.Diagnostics;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Input;

namespace CoinTower.Desktop.Hosting;

/// <summary>
/// The game loop with no window: the same frame (<c>Tick</c>, then <c>EndFrame</c>) with fixed 1/60 s
/// frames, run as fast as the machine allows, until the frame limit or the game says it is finished.
/// There is no pointer; an autopilot brings its own input. An autopilot run over a number of levels prints
/// its report on standard output, so everything else the console would show goes to standard error meanwhile.
/// Returns 0, or <see cref="GameRunner.FailureExitCode"/> with the reason on standard error when the game says it
/// could not do what was asked (a stuck level, no level to play).
/// </summary>
internal static class HeadlessLoop
{
    public const float FrameDelta = 1f / 60f;

    public static int Run(LaunchOptions options, IGameBootstrap bootstrap, GameOptions game)
    {
        var console = Console.Out;
        if (options.Autoplay && options.Levels is not null) Console.SetOut(Console.Error);
        try
        {
            Screen.Width = options.Width;
            Screen.Height = options.Height;
            var scene = GameRunner.CreateScene(bootstrap, game, options.DebugPanelAllowed);
            // Nothing is drawn here, so bodies that are only there to be seen need not touch anything.
            scene.Physics.LooksOnlyBodiesCollide = false;
            scene.IsDrawn = false;
            int? limit = options.FrameLimit;
            if (limit is null && options.Levels is null) Log.Info("Running headless with no frame limit; stop with Ctrl+C.");
            var stats = options.FrameStats is { } statFrames ? new FrameStats(statFrames) : null;
            for (int frame = 0; limit is null || frame < limit; frame++)
            {
                long frameStart = Stopwatch.GetTimestamp();
                scene.Tick(FrameDelta);
                scene.EndFrame();
                stats?.Record(scene.Timings, (Stopwatch.GetTimestamp() - frameStart) * 1000.0 / Stopwatch.Frequency, 0, 0, GC.GetAllocatedBytesForCurrentThread());
                if (bootstrap.IsFinished(scene)) break;
            }
            if (stats is not null) console.WriteLine(stats.ToJson());
            return GameRunner.ExitCodeOf(bootstrap, scene, 0);
        }
        finally
        {
            Console.SetOut(console);
        }
    }
}
