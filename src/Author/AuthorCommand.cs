namespace CoinTower.Author;

/// <summary>
/// One subcommand: its name, a one-line summary for the command list, its usage text, the options it takes
/// (<see cref="Flags"/> stand alone, <see cref="Values"/> take a value), and what it does. <see cref="Run"/>
/// returns the exit code; it reports a wrong argument by throwing <see cref="UsageException"/> and work it
/// could not do by throwing <see cref="AuthorFailureException"/>.
/// </summary>
public sealed record AuthorCommand(
    string Name,
    string Summary,
    string Usage,
    IReadOnlyList<string> Flags,
    IReadOnlyList<string> Values,
    Func<CommandContext, int> Run);
