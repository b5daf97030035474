using System.Text;
using CoinTower.Author.Commands;
using CoinTower.Content.Items;
using CoinTower.Content.Levels;
using CoinTower.Game.Stack;

namespace CoinTower.Author;

/// <summary>
/// The author subcommands by name, and the one place that runs them: it parses the options each command
/// declares, prints wrong arguments with the command's usage (exit 2), work that could not be done with the
/// reason (exit 1), and returns the command's own code otherwise. Further commands join with <see cref="Add"/>.
/// </summary>
public sealed class CommandTable
{
    public const int Success = 0;
    public const int FailureExitCode = 1;
    public const int UsageExitCode = 2;

    private readonly List<AuthorCommand> _commands = new();

    /// <summary>The track objects level files may place, handed to every command; null while the game has none.</summary>
    public TrackItemCatalog? Catalog { get; init; }

    public IReadOnlyList<AuthorCommand> Commands => _commands;

    /// <summary>The table with every built-in command and the game's track objects.</summary>
    public static CommandTable CreateDefault()
        => new CommandTable { Catalog = DefaultCatalog() }
            .Add(BakeTrackCommand.Create())
            .Add(CheckCommand.Create())
            .Add(CombineStaticCommand.Create())
            .Add(CombineSkinnedCommand.Create())
            .Add(FitBoxCommand.Create())
            .Add(PlaceIntervalCommand.Create())
            .Add(DifficultyCommand.Create());

    /// <summary>The game's track objects, for the commands that build level items, check levels and check item names.</summary>
    internal static TrackItemCatalog? DefaultCatalog() => TrackItems.Catalog(new TrackObjectKit());

    /// <exception cref="ArgumentException">A command of that name is already in the table.</exception>
    public CommandTable Add(AuthorCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (_commands.Any(c => c.Name == command.Name)) throw new ArgumentException($"There is already an author command called \"{command.Name}\".", nameof(command));
        _commands.Add(command);
        return this;
    }

    /// <summary>The command list: one line per command with its summary.</summary>
    public string Usage
    {
        get
        {
            var text = new StringBuilder("Usage: author COMMAND [ARGUMENTS]   (dotnet run --project src/Author -- COMMAND ...)\n");
            int width = _commands.Count == 0 ? 0 : _commands.Max(c => c.Name.Length);
            foreach (var command in _commands) text.Append("  ").Append(command.Name.PadRight(width + 3)).Append(command.Summary).Append('\n');
            text.Append("  ").Append("help COMMAND".PadRight(width + 3)).Append("how to use one command\n");
            return text.ToString();
        }
    }

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 0)
        {
            errors.Write(Usage);
            return UsageExitCode;
        }
        if (args[0] is "help" or "--help" or "-h")
        {
            if (args.Count < 2)
            {
                output.Write(Usage);
                return Success;
            }
            if (Find(args[1]) is not { } asked)
            {
                errors.WriteLine($"author: there is no command called \"{args[1]}\".");
                errors.Write(Usage);
                return UsageExitCode;
            }
            output.WriteLine(asked.Usage.TrimEnd());
            return Success;
        }

        if (Find(args[0]) is not { } command)
        {
            errors.WriteLine($"author: unknown command \"{args[0]}\".");
            errors.Write(Usage);
            return UsageExitCode;
        }

        try
        {
            var parsed = CommandArguments.Parse(args.Skip(1).ToList(), command);
            return command.Run(new CommandContext(parsed, output, errors, Catalog));
        }
        catch (UsageException e)
        {
            errors.WriteLine($"author {command.Name}: {e.Message}.");
            errors.WriteLine(command.Usage.TrimEnd());
            return UsageExitCode;
        }
        catch (AuthorFailureException e)
        {
            errors.WriteLine($"author {command.Name}: {e.Message}");
            return FailureExitCode;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"author {command.Name}: {e.Message}; nothing was written");
            return FailureExitCode;
        }
    }

    private AuthorCommand? Find(string name) => _commands.FirstOrDefault(c => c.Name == name);
}
