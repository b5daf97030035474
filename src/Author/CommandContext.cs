using CoinTower.Content.Levels;

namespace CoinTower.Author;

/// <summary>What a running subcommand is given: its arguments, where to print, and the game's track objects.</summary>
public sealed class CommandContext
{
    public CommandContext(CommandArguments args, TextWriter output, TextWriter errors, TrackItemCatalog? catalog)
    {
        Args = args;
        Output = output;
        Errors = errors;
        Catalog = catalog;
    }

    public CommandArguments Args { get; }

    /// <summary>What the command did, for the author.</summary>
    public TextWriter Output { get; }

    public TextWriter Errors { get; }

    /// <summary>The track objects level files may place; null while the game has none, so level items cannot be built.</summary>
    public TrackItemCatalog? Catalog { get; }
}
