using CoinTower.Content.Items;
using System.Diagnostics;
using CoinTower.Author;
using CoinTower.Content.Levels;
using CoinTower.Content.World;
using CoinTower.Engine.Hosting;
using CoinTower.Game.Stack;

namespace CoinTower.Tests.Shared;

/// <summary>
/// Gives one level file to <c>author check</c> and to the game's level loader (the shipped track objects, road,
/// roadside and stairs), and says whether they agree: check passes exactly the files the game builds, the game
/// refuses the others with check's own lines, neither throws, and a built level runs a few frames in a
/// headless scene without an error.
/// </summary>
internal static class MutantJudge
{
    /// <summary>What happened to one file; <see cref="Fault"/> is null when all went as it should.</summary>
    public readonly record struct Verdict(bool Accepted, TimeSpan CheckTime, TimeSpan LoadTime, string? Fault);

    public static Verdict Judge(string file)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var clock = Stopwatch.StartNew();
        int code;
        try
        {
            code = CommandTable.CreateDefault().Run(new[] { "check", file }, output, errors);
        }
        catch (Exception e)
        {
            return new Verdict(false, clock.Elapsed, TimeSpan.Zero, "check threw " + e);
        }
        var checkTime = clock.Elapsed;
        if (code is not (CommandTable.Success or CommandTable.FailureExitCode))
            return new Verdict(false, checkTime, TimeSpan.Zero, $"check exited {code}: {errors}");
        string checkLines = errors.ToString().Replace("\r", "").TrimEnd('\n');
        if (code == CommandTable.FailureExitCode && !checkLines.StartsWith(file, StringComparison.Ordinal))
            return new Verdict(false, checkTime, TimeSpan.Zero, "check's problem does not name the file: " + checkLines);

        clock.Restart();
        string? fault = Load(file, code == CommandTable.Success, checkLines);
        return new Verdict(code == CommandTable.Success, checkTime, clock.Elapsed, fault);
    }

    /// <summary>The game's side: null when it plays what check passed and refuses what check failed, with the same lines.</summary>
    private static string? Load(string file, bool accepted, string checkLines)
    {
        using var host = new HeadlessHost();
        var kit = new TrackObjectKit();
        kit.Layers.Configure();
        var library = new LevelLibrary(Path.GetDirectoryName(Path.GetFullPath(file))!, GameWorld.LevelBuilder(kit));
        string path = LevelLibrary.ResourceFolder + "/" + Path.GetFileNameWithoutExtension(file);
        object? data;
        try
        {
            data = library.Read(path);
        }
        catch (LevelFileException e)
        {
            if (accepted) return "check passed the file but the game refused it: " + e.Message;
            string refused = e.Message.Replace(Path.GetFullPath(file), file);
            return refused == checkLines ? null : $"the game refused the file with other lines than check's:\n  game:  {refused}\n  check: {checkLines}";
        }
        catch (Exception e)
        {
            return "the game's level reader threw " + e;
        }
        if (!accepted) return "check refused the file but the game reads it";
        try
        {
            var template = (Engine.Scenes.GameObject)library.Build(path, data!);
            host.Scene.Instantiate(template);
            host.Step(3);
        }
        catch (Exception e)
        {
            return "the game failed to build or run the level check passed: " + e;
        }
        return null;
    }
}
