using CoinTower.Engine.Scenes;
using CoinTower.Game.Character;

namespace CoinTower.Author;

/// <summary>
/// For the commands that work either on the runner (<c>--character</c>) or on what a level file builds: checks
/// the arguments of either case and builds the runner.
/// </summary>
internal static class RunnerOrLevel
{
    /// <summary>How a command's lines name the runner.</summary>
    public const string RunnerName = "the runner";

    /// <summary>
    /// True when the command is to work on the runner (no positional arguments then, and not
    /// <paramref name="levelOption"/>); otherwise it needs the level file as its one positional argument.
    /// </summary>
    /// <exception cref="UsageException">The arguments fit neither case; <paramref name="levelOptionWithRunner"/> is the message for the level's option given with the runner.</exception>
    public static bool WantsRunner(CommandArguments args, string levelOption, string levelOptionWithRunner)
    {
        if (!args.Flag("character"))
        {
            args.ExpectPositional(1, 1, "the level file (or give --character)");
            return false;
        }
        args.ExpectPositional(0, 0, "--character");
        if (args.Has(levelOption)) throw new UsageException(levelOptionWithRunner);
        return true;
    }

    /// <summary>A new runner built in <paramref name="scene"/> from the game's own template.</summary>
    public static GameObject BuildRunner(Scene scene) => scene.Instantiate(RunnerCharacter.CreateTemplate());
}
