/*
 * Checks the --level option by running the game headless in-process. The first two tests go
 * through PlayOneLevel, which writes a known settings file, lets the autopilot finish one level,
 * and hands back the report text and the reopened settings, so a run with the option can be
 * compared with one without. The third calls Program.Main with a level number past the last and
 * reads the refusal from standard error. The constructor makes a fresh temp folder for each test
 * case and Dispose removes it, so no case sees another's settings.
 */
using CoinTower.Content;
using CoinTower.Content.Levels;
using CoinTower.Desktop.Hosting;
using CoinTower.Engine.Storage;

namespace CoinTower.Desktop.Tests.Hosting;

/// <summary>--level N: where the run starts, what it leaves in the settings file, and the levels it refuses.</summary>
public sealed class StartLevelTests : IDisposable
{
    /// <summary>
    /// LevelIndex counts from zero, so 1 is the second level, "02-choose-well". Neither this value
    /// nor the 40 is a fresh player's zero, so a run that ignored or reset the file would show.
    /// </summary>
    private const string StoredProgress = "{ \"CollectablesCount\": 40, \"LevelIndex\": 1 }";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "coin-tower-start-level-" + Guid.NewGuid().ToString("N"));

    public StartLevelTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string SettingsFile => Path.Combine(_folder, SettingsStore.FileName);

    /// <summary>The autopilot plays one level headless from the stored progress above; the report's line and the settings file after it.</summary>
    private (string Report, SettingsStore After) PlayOneLevel(params string[] extra)
    {
        // Must come before the run, which reads its progress from this folder.
        File.WriteAllText(SettingsFile, StoredProgress);
        var options = CommandLine.Parse(new[] { "--headless", "--autoplay", "--levels", "1", "--seed", "7", "--quiet", "--data-dir", _folder }.Concat(extra).ToArray(), out var error)!;
        Assert.Null(error);
        var report = new StringWriter();
        // The start level is handed to the game itself; the rest of the options reach the run
        // through GameRunner.
        var game = new CoinTowerGame(report, startLevel: options.StartLevel);

        Assert.Equal(0, GameRunner.Run(options, game, () => Array.Empty<IOverlayRenderer>()));

        return (report.ToString(), SettingsStore.OpenIn(_folder));
    }

    [Fact]
    public void ALevelFromTheCommandLine_IsPlayedAndCompleted_AndTheStoredProgressStaysAsItWas()
    {
        // The option counts from one and the report from zero: "--level 3" gives levelIndex 2 and
        // the file named 03. The stored index must stay 1, not become 3, the level after the one
        // played.
        var (report, after) = PlayOneLevel("--level", "3");

        Assert.Contains("\"levelIndex\":2,\"levelName\":\"03-first-bend\",\"outcome\":\"complete\"", report);
        Assert.Equal(1, after.GetInt("LevelIndex"));
        Assert.Equal(40, after.GetInt("CollectablesCount"));
    }

    [Fact]
    public void WithoutIt_TheSameRunStartsFromTheStoredLevel_AndStoresWhatItWon()
    {
        var (report, after) = PlayOneLevel();

        Assert.Contains("\"levelIndex\":1,\"levelName\":\"02-choose-well\",\"outcome\":\"complete\"", report);
        Assert.Equal(2, after.GetInt("LevelIndex"));
        Assert.True(after.GetInt("CollectablesCount") > 40, "a completed level adds its score to the stored total");
    }

    [Theory]
    [InlineData(29, null, "option '--level' asks for level 29, but there are 28 levels")]
    [InlineData(3, 2, "option '--level' asks for level 3, but there are 2 levels")]
    [InlineData(2, 1, "option '--level' asks for level 2, but there is 1 level")]
    public void ALevelPastTheLast_IsAUsageError_NamingTheFlag(int level, int? filesInFolder, string reason)
    {
        var args = new List<string> { "--headless", "--frames", "1", "--data-dir", _folder, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (filesInFolder is int files)
        {
            string levels = Path.Combine(_folder, "levels");
            Directory.CreateDirectory(levels);
            // Ordinal order with Take picks the first files by name on any machine, so the folder
            // holds exactly the number of levels the message must quote.
            foreach (var name in Directory.GetFiles(LevelLibrary.DefaultFolder, "*.json").Order(StringComparer.Ordinal).Take(files))
                File.Copy(name, Path.Combine(levels, Path.GetFileName(name)));
            args.AddRange(new[] { "--levels-dir", levels });
        }
        // Console.Error is shared by the whole process, so it is put back in the finally block
        // even when the assertion on the exit code throws.
        var saved = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(CommandLine.UsageExitCode, Program.Main(args.ToArray()));
        }
        finally
        {
            Console.SetError(saved);
        }
        Assert.Contains(reason, captured.ToString());
        // Nothing in this test writes the settings file, so its presence could only come from a
        // game that had started.
        Assert.False(File.Exists(SettingsFile), "a refused command line starts no game");
    }
}
