using CoinTower.Content.Autopilot;
using CoinTower.Content.Levels;
using CoinTower.Content.World;
using CoinTower.Engine;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Resources;
using CoinTower.Engine.Storage;
using CoinTower.Game.Core;
using CoinTower.Engine.Scenes;

namespace CoinTower.Content;

/// <summary>
/// Coin Tower as the desktop runs it: the persistent scene and the shipped levels. With autoplay the
/// autopilot plays; with autoplay and a number of levels it also reports each level as a JSON line (to
/// standard output unless a writer is given) and the game is finished once that many levels are reported.
/// A seed, when given, starts the session's random numbers. A levels folder with no level the game can play, or
/// a level the autopilot's report finds stuck, finishes the game with a <see cref="Failure"/>.
/// </summary>
public sealed class CoinTowerGame : IGameBootstrap
{
    private readonly TextWriter? _reportOutput;
    private readonly string? _levelsFolder;
    private readonly int? _startLevel;
    private string? _startFailure;

    /// <param name="reportOutput">Where the level report goes; null for the process's standard output.</param>
    /// <param name="levelsFolder">The level files to play; null for the shipped ones next to the executable.</param>
    /// <param name="startLevel">
    /// The level to start at, 1-based, for this run only; null starts where the stored progress says. With it, the stored
    /// progress (the level index and the coin total in the settings file) stays as it was on disk whatever is played.
    /// </param>
    public CoinTowerGame(TextWriter? reportOutput = null, string? levelsFolder = null, int? startLevel = null)
    {
        _reportOutput = reportOutput;
        _levelsFolder = levelsFolder;
        _startLevel = startLevel;
    }

    public GameWorld? World { get; private set; }

    /// <summary>The autopilot, when the options asked for autoplay.</summary>
    public AutopilotPlayer? Autopilot { get; private set; }

    /// <summary>The level report, when the options asked for autoplay over a number of levels.</summary>
    public LevelReport? Report { get; private set; }

    public Scene CreateScene(GameOptions options)
    {
        if (options.Seed is int seed) GameRandom.Reset(seed);
        if (_startLevel is not null)
        {
            // A visit, not progress: the levels reached and the coins won here live in memory for this run only.
            Settings.Store.KeepStoredValue(StringConsts.LevelIndexKey);
            Settings.Store.KeepStoredValue(StringConsts.CollectablesCount);
        }
        var scene = new Scene();
        GameWorld world;
        try
        {
            world = World = GameWorld.Build(scene, _levelsFolder);
        }
        catch (LevelFolderException e)
        {
            _startFailure = $"Coin Tower has no level to play: {e.Message}";
            return scene;
        }
        // After the level manager restored the stored index (on creation) and before the first load (at its start).
        if (_startLevel is int level) world.Levels.CurrentLevelIndex = Math.Clamp(level, 1, world.Library.Names.Count) - 1;
        if (options.Autoplay)
        {
            var pilot = new GameObject("Autopilot");
            pilot.Transform.SetParent(world.Root.Transform, false);
            var autopilot = Autopilot = pilot.AddComponent<AutopilotPlayer>();
            autopilot.player = world.Player;
            autopilot.stack = world.Stack;
            autopilot.screens = world.Screens;
            // Headless nobody watches the end screens; in a window the demo lets them be seen.
            autopilot.reactionSeconds = options.Headless ? 0.3f : 3f;

            if (options.Levels is int levels)
            {
                var report = Report = pilot.AddComponent<LevelReport>();
                report.levels = Math.Max(1, levels);
                report.output = _reportOutput ?? StandardOutput();
                report.collectables = world.Collectables;
                report.atFinish = world.Variables.AtFinish;
                report.stairsClimbed = world.Variables.StairsClimbed;
            }
        }
        return scene;
    }

    /// <summary>
    /// Reads, checks and builds the template of the level the first load will play, so that load only places it: for
    /// a caller with time to spare before the first frame (the window opens meanwhile). Any thread, after
    /// <see cref="CreateScene"/> and before the scene's first frame, while nothing else uses the resource store. A level
    /// file that does not read is left to the load, which skips it and says why, as it always does.
    /// </summary>
    public void PrepareFirstLevel()
    {
        if (World?.Levels is not { CurrentLevelObject: null, levels: { Count: > 0 } list } levels) return;
        try
        {
            ResourceStore.Load(list.Folder + "/" + list[levels.CurrentLevelIndexWrappedWithLoopOffset]);
        }
        catch (Exception e) when (e is ResourceLoadException or ResourceNotFoundException)
        {
        }
    }

    /// <summary>The file of the level the game is on (the one the menu shows), or null before a level is known.</summary>
    public string? CurrentLevelFile()
    {
        if (World is not { } world || world.Levels.levels is not { Count: > 0 } levels) return null;
        int index = world.Levels.CurrentLevelIndexWrappedWithLoopOffset;
        if (index < 0 || index >= levels.Count) return null;
        try
        {
            return world.Library.FileOf(levels[index]);
        }
        catch (KeyNotFoundException)
        {
            return null;
        }
    }

    public bool IsFinished(Scene scene) => Report is { Finished: true } || Failure(scene) is not null;

    /// <summary>
    /// A levels folder missing or empty; a first load that found no level file that reads (the game has no level
    /// at all, so nothing would ever happen); or a level the report found stuck. Null while the game plays on.
    /// </summary>
    public string? Failure(Scene scene)
    {
        if (_startFailure is not null) return _startFailure;
        if (World?.Levels is { CurrentLevelObject: null, LoadFailure: { } failure }) return $"Coin Tower has no level to play: {failure}";
        return Report?.StuckReason;
    }

    /// <summary>The level index and file of the level being played, and the state of play.</summary>
    public string? Whereabouts(Scene scene)
        => World?.Levels is { CurrentLevelObject: { } level } levels
            ? $"level {levels.CurrentLevelIndex} (\"{level.Name}\"), {World.State}"
            : "no level loaded";

    /// <summary>The process's own standard output, whatever Console.Out was pointed at, so the report's lines go there alone.</summary>
    private static StreamWriter StandardOutput()
        => new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false)) { AutoFlush = true };
}
