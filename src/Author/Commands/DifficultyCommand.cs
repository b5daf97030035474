/*
 * Measures how hard each level is and prints one table row per level. Run checks the options,
 * hands DifficultyTable a temporary working folder together with the number of runs and the seed,
 * then formats the rows it returns. The working folder is removed whether measuring succeeds or
 * throws. The exit code depends on the autopilot's outcomes alone, not on how the random runs
 * fared.
 */
using System.Globalization;
using CoinTower.Content.Autopilot;

namespace CoinTower.Author.Commands;

/// <summary>
/// <c>author difficulty</c>: plays every level of the folder with the autopilot, headless, and beside each the
/// seeded random-lane runs (<see cref="DifficultyTable"/>), and prints the table: how hard each level is.
/// </summary>
internal static class DifficultyCommand
{
    private const string Usage = """
        Usage: author difficulty [--levels-dir DIR] [--runs N] [--seed N]
          Plays every level (the shipped ones unless --levels-dir names another folder) once with the autopilot,
          headless, and for each level N random-lane runs (100 by default; a player who steers to a random lane
          at each row), and prints per level the autopilot's outcome, coins at the finish, score and seconds, how
          many random runs failed, and the share that failed or brought less than half the autopilot's coins.
        """;

    private static readonly string[] ValueOptions = { "levels-dir", "runs", "seed" };

    public static AuthorCommand Create() => new(
        "difficulty",
        "measure every level: the autopilot's coins and score, and how often random-lane runs fail",
        Usage,
        Flags: Array.Empty<string>(),
        Values: ValueOptions,
        Run);

    private static int Run(CommandContext context)
    {
        context.Args.ExpectPositional(0, 0, "no file");
        int runs = Number(context, "runs", 100, 1, 100_000);
        int seed = Number(context, "seed", 7, 0, int.MaxValue);
        string? folder = context.Args.Text("levels-dir");
        // Checked before the working folder is made, so a wrong path leaves nothing behind.
        if (folder is not null && !Directory.Exists(folder)) throw new AuthorFailureException($"{folder}: no such folder");
        // The process id in the name keeps two commands running at the same time out of each
        // other's folder.
        var data = Path.Combine(Path.GetTempPath(), "coin-tower-difficulty-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        try
        {
            var rows = DifficultyTable.Measure(folder, data, runs, seed);
            var o = context.Output;
            o.WriteLine(FormattableString.Invariant($"{"#",3}  {"level",-24} {"outcome",-9} {"coins",6} {"score",7} {"secs",6} {"failed",7} {"poor %",7}"));
            // Index counts from 0 and is shown from 1; PoorShare is a fraction, so 0.25 prints as
            // 25%. The column widths must match those of the heading above.
            foreach (var r in rows)
                o.WriteLine(FormattableString.Invariant($"{r.Index + 1,3}  {r.Level,-24} {r.Outcome,-9} {r.AtFinish,6} {r.Score,7} {r.Seconds,6:0.0} {r.RandomFailed,4}/{runs,-3} {r.PoorShare * 100f,6:0}%"));
            // One level the autopilot does not complete makes the whole command fail, though the
            // full table has been printed by then. An empty table counts as success.
            return rows.TrueForAll(r => r.Outcome == LevelReportLine.Complete) ? CommandTable.Success : CommandTable.FailureExitCode;
        }
        finally
        {
            // Cleaning up is best effort: a file still in use or a denied delete must not replace
            // the command's result or hide an earlier exception.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Number(CommandContext context, string name, int fallback, int min, int max)
    {
        // An absent option gives the fallback, which is not checked against the range.
        if (context.Args.Text(name) is not { } text) return fallback;
        // NumberStyles.None takes digits alone, so "+5", " 5" and "1,000" are refused. A number
        // too large for an int fails to parse and gets the same message as one out of range.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n
            : throw new UsageException($"--{name} expects a whole number from {min} to {max}, found \"{text}\"");
    }
}
