namespace CoinTower.Author.Commands;

/// <summary>
/// For the commands that work through a list of level files one by one: each file's problem is printed on its
/// own line and the next file is still done, so one run reports every level at once.
/// </summary>
internal static class LevelFiles
{
    /// <summary>
    /// Runs <paramref name="each"/> on every positional argument; it returns false (having printed why) for a
    /// level with a problem, or throws <see cref="AuthorFailureException"/> whose message is the problem's line.
    /// </summary>
    /// <returns><see cref="CommandTable.Success"/>, or <see cref="CommandTable.FailureExitCode"/> when any level had a problem.</returns>
    /// <exception cref="UsageException">No file is named.</exception>
    public static int RunEach(CommandContext context, Func<string, CommandContext, bool> each)
    {
        context.Args.ExpectPositional(1, int.MaxValue, "at least one level file");
        int failed = 0;
        foreach (var file in context.Args.Positional)
        {
            bool ok;
            try
            {
                ok = each(file, context);
            }
            catch (AuthorFailureException e)
            {
                context.Errors.WriteLine(e.Message);
                ok = false;
            }
            if (!ok) failed++;
        }
        return failed == 0 ? CommandTable.Success : CommandTable.FailureExitCode;
    }
}
