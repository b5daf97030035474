using System.Diagnostics;
using CoinTower.Tests.Shared;

// Makes mutated copies of the shipped levels and gives each to author check and to the game's level loader
// (MutantJudge), in process; with --processes also to the author executable, one process a file, so a crash that
// kills the process shows as its exit code. Prints each fault with its seed and the totals; exit 1 on any fault.
//   dotnet run --project tools/LevelMutator -c Release -- [--count 1000] [--first 0] [--keep DIR] [--processes AUTHOR.dll]
int count = 1000, first = 0;
string? keep = null, author = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--count": count = int.Parse(args[++i]); break;
        case "--first": first = int.Parse(args[++i]); break;
        case "--keep": keep = args[++i]; break;
        case "--processes": author = args[++i]; break;
        default:
            Console.Error.WriteLine($"unknown argument {args[i]}; takes --count N, --first N, --keep DIR, --processes AUTHOR.dll");
            return 2;
    }
}

string root = AppContext.BaseDirectory;
while (!File.Exists(Path.Combine(root, "CoinTower.sln"))) root = Path.GetDirectoryName(root.TrimEnd('/'))!;
var shipped = LevelMutator.ShippedLevels(root).Select(File.ReadAllText).ToList();
string folder = Path.Combine(Path.GetTempPath(), "coin-tower-mutants-" + Environment.ProcessId);
Directory.CreateDirectory(folder);
if (keep is not null) Directory.CreateDirectory(keep);

int faults = 0, accepted = 0;
TimeSpan slowestCheck = TimeSpan.Zero, slowestLoad = TimeSpan.Zero;
int slowestSeed = -1;
for (int seed = first; seed < first + count; seed++)
{
    var mutant = LevelMutator.Make(shipped, seed);
    string file = Path.Combine(folder, $"mutant-{seed}.json");
    LevelMutator.Write(file, mutant.Text);
    var verdict = MutantJudge.Judge(file);
    string? fault = verdict.Fault;
    if (fault is null && verdict.CheckTime > TimeSpan.FromSeconds(5)) fault = $"check took {verdict.CheckTime.TotalSeconds:0.0} s";
    if (fault is null && author is not null) fault = RunProcess(author, file);
    if (verdict.Accepted) accepted++;
    if (verdict.CheckTime > slowestCheck) (slowestCheck, slowestSeed) = (verdict.CheckTime, seed);
    if (verdict.LoadTime > slowestLoad) slowestLoad = verdict.LoadTime;
    if (fault is not null)
    {
        faults++;
        Console.WriteLine($"seed {seed} ({mutant.Description}): {fault}");
        if (keep is not null) File.Copy(file, Path.Combine(keep, $"mutant-{seed}.json"), true);
    }
    File.Delete(file);
}
Directory.Delete(folder, true);
Console.WriteLine($"{count} mutants from seed {first}: {faults} fault(s); {accepted} accepted by check and played by the game, {count - accepted} refused by both; " +
    $"slowest check {slowestCheck.TotalMilliseconds:0} ms (seed {slowestSeed}), slowest game load {slowestLoad.TotalMilliseconds:0} ms");
return faults == 0 ? 0 : 1;

// The author executable on one file: exit 0 or 1 within 5 s, or a fault.
static string? RunProcess(string author, string file)
{
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    start.ArgumentList.Add(author);
    start.ArgumentList.Add("check");
    start.ArgumentList.Add(file);
    using var process = Process.Start(start)!;
    var output = process.StandardOutput.ReadToEndAsync();
    var errors = process.StandardError.ReadToEndAsync();
    if (!process.WaitForExit(TimeSpan.FromSeconds(10)))
    {
        process.Kill();
        return "the author process did not end within 10 s";
    }
    return process.ExitCode is 0 or 1 ? null : $"the author process exited {process.ExitCode}: {errors.Result}";
}
