using CoinTower.Tests.Shared;

namespace CoinTower.Author.Tests;

/// <summary>
/// A fixed sample of damaged and hostile copies of the shipped levels (<see cref="LevelMutator"/>): check never
/// throws and agrees with the game's loader on every one. The tool in tools/LevelMutator runs a thousand.
/// </summary>
public class LevelMutantTests
{
    [Fact]
    public void Fifty_mutated_shipped_levels_never_crash_check_and_check_agrees_with_the_game_on_each()
    {
        var shipped = LevelMutator.ShippedLevels(AuthorFixture.RepositoryRoot).Select(File.ReadAllText).ToList();
        using var folder = new TempFolder();
        var faults = new List<string>();
        int accepted = 0;
        for (int seed = 0; seed < 50; seed++)
        {
            var mutant = LevelMutator.Make(shipped, seed);
            string file = folder.File($"mutant-{seed}.json");
            LevelMutator.Write(file, mutant.Text);
            var verdict = MutantJudge.Judge(file);
            if (verdict.Fault is { } fault) faults.Add($"seed {seed} ({mutant.Description}): {fault}");
            if (verdict.Accepted) accepted++;
            File.Delete(file);
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.InRange(accepted, 1, 49);
    }
}
