using System.Diagnostics;
using System.Text.Json;
using CoinTower.Tests.Shared;

// Makes mutated copies of the shipped levels and gives each to author check and to the game's level loader
// (MutantJudge), in process. With --processes AUTHOR.dll each file also goes to the author executable, one
// process a file, so a crash that kills the process shows as its exit code. With --game DESKTOPDIR (the
// game's build output) each file is also played: a copy of the game whose levels folder holds the mutant first
// and the first shipped level after it runs --headless --autoplay --levels 1 with its own data folder, and must
// end within a minute, without a crash report, with a data folder whose settings still read.
// Prints each fault with its seed and the totals; exit 1 on any fault.
//   dotnet run --project tools/LevelMutator -c Release -- [--count 1000] [--first 0] [--keep DIR]
//       [--processes src/Author/bin/Release/net10.0/CoinTower.Author.dll] [--game src/Desktop/bin/Release/net10.0]
int count = 1000, first = 0;
string? keep = null, author = null, game = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--count": count = int.Parse(args[++i]); break;
        case "--first": first = int.Parse(args[++i]); break;
        case "--keep": keep = args[++i]; break;
        case "--processes": author = args[++i]; break;
        case "--game": game = args[++i]; break;
        default:
            Console.Error.WriteLine($"unknown argument {args[i]}; takes --count N, --first N, --keep DIR, --processes AUTHOR.dll, --game DESKTOPDIR");
            return 2;
    }
}

string root = AppContext.BaseDirectory;
while (!File.Exists(Path.Combine(root, "CoinTower.sln"))) root = Path.GetDirectoryName(root.TrimEnd('/'))!;
var shippedFiles = LevelMutator.ShippedLevels(root);
var shipped = shippedFiles.Select(File.ReadAllText).ToList();
string folder = Path.Combine(Path.GetTempPath(), "coin-tower-mutants-" + Environment.ProcessId);
Directory.CreateDirectory(folder);
if (keep is not null) Directory.CreateDirectory(keep);

var faults = new System.Collections.Concurrent.ConcurrentBag<int>();
int accepted = 0;
TimeSpan slowestCheck = TimeSpan.Zero, slowestLoad = TimeSpan.Zero;
int slowestSeed = -1;
void Fault(int seed, string description, string fault)
{
    faults.Add(seed);
    lock (faults) Console.WriteLine($"seed {seed} ({description}): {fault}");
    if (keep is not null) LevelMutator.Write(Path.Combine(keep, $"mutant-{seed}.json"), LevelMutator.Make(shipped, seed).Text);
}

for (int seed = first; seed < first + count; seed++)
{
    var mutant = LevelMutator.Make(shipped, seed);
    string file = Path.Combine(folder, $"mutant-{seed}.json");
    LevelMutator.Write(file, mutant.Text);
    var verdict = MutantJudge.Judge(file);
    string? fault = verdict.Fault;
    if (fault is null && verdict.CheckTime > TimeSpan.FromSeconds(5)) fault = $"check took {verdict.CheckTime.TotalSeconds:0.0} s";
    if (fault is null && author is not null) fault = RunAuthor(author, file);
    if (verdict.Accepted) accepted++;
    if (verdict.CheckTime > slowestCheck) (slowestCheck, slowestSeed) = (verdict.CheckTime, seed);
    if (verdict.LoadTime > slowestLoad) slowestLoad = verdict.LoadTime;
    if (fault is not null) Fault(seed, mutant.Description, fault);
    File.Delete(file);
}
Console.WriteLine($"{count} mutants from seed {first}: {faults.Count} fault(s); {accepted} accepted by check and played by the game's loader, {count - accepted} refused by both; " +
    $"slowest check {slowestCheck.TotalMilliseconds:0} ms (seed {slowestSeed}), slowest load {slowestLoad.TotalMilliseconds:0} ms");

if (game is not null)
{
    int before = faults.Count;
    var clock = Stopwatch.StartNew();
    Parallel.For(first, first + count, new ParallelOptions { MaxDegreeOfParallelism = 6 }, seed =>
    {
        var mutant = LevelMutator.Make(shipped, seed);
        if (PlayInGame(game, folder, seed, mutant.Text, shippedFiles[0]) is { } fault) Fault(seed, mutant.Description, fault);
    });
    Console.WriteLine($"{count} mutants played by the headless game: {faults.Count - before} fault(s) in {clock.Elapsed.TotalSeconds:0} s");
}
Directory.Delete(folder, true);
return faults.IsEmpty ? 0 : 1;

// The author executable on one file: exit 0 or 1 within 10 s, or a fault.
static string? RunAuthor(string author, string file)
{
    var (code, errors, timedOut) = RunProcess("dotnet", new[] { author, "check", file }, TimeSpan.FromSeconds(10));
    if (timedOut) return "the author process did not end within 10 s";
    return code is 0 or 1 ? null : $"the author process exited {code}: {errors}";
}

// A private copy of the game plays the mutant (then the first shipped level, which a refused mutant leaves first).
static string? PlayInGame(string game, string folder, int seed, string text, string firstLevel)
{
    string copy = Path.Combine(folder, $"game-{seed}");
    CopyFolder(game, copy);
    string levels = Path.Combine(copy, "levels");
    foreach (var old in Directory.GetFiles(levels)) File.Delete(old);
    LevelMutator.Write(Path.Combine(levels, "00-mutant.json"), text);
    File.Copy(firstLevel, Path.Combine(levels, Path.GetFileName(firstLevel)));
    string data = Path.Combine(copy, "data");
    try
    {
        var (code, errors, timedOut) = RunProcess("dotnet",
            new[] { Path.Combine(copy, "CoinTower.Desktop.dll"), "--headless", "--autoplay", "--levels", "1", "--frames", "20000", "--seed", "7", "--data-dir", data },
            TimeSpan.FromSeconds(60));
        if (timedOut) return "the game did not end within 60 s";
        var crashes = Directory.Exists(data) ? Directory.GetFiles(data, "crash-*.txt") : Array.Empty<string>();
        if (crashes.Length > 0) return $"the game crashed (exit {code}): {File.ReadAllText(crashes[0]).Split('\n').FirstOrDefault()}";
        if (code is not (0 or 1)) return $"the game exited {code}: {Last(errors)}";
        string settings = Path.Combine(data, "settings.json");
        if (File.Exists(settings))
        {
            try
            {
                using var _ = JsonDocument.Parse(File.ReadAllText(settings));
            }
            catch (JsonException e)
            {
                return "the game left a damaged settings file: " + e.Message;
            }
        }
        if (Directory.GetFiles(data, "*.damaged-*").Length > 0) return "the game found its own settings damaged";
        return null;
    }
    finally
    {
        Directory.Delete(copy, true);
    }
}

static (int Code, string Errors, bool TimedOut) RunProcess(string program, string[] arguments, TimeSpan limit)
{
    var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var argument in arguments) start.ArgumentList.Add(argument);
    using var process = Process.Start(start)!;
    var output = process.StandardOutput.ReadToEndAsync();
    var errors = process.StandardError.ReadToEndAsync();
    if (!process.WaitForExit(limit))
    {
        process.Kill(entireProcessTree: true);
        return (-1, "", true);
    }
    process.WaitForExit();
    return (process.ExitCode, errors.Result, false);
}

static void CopyFolder(string from, string to)
{
    Directory.CreateDirectory(to);
    foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    foreach (var sub in Directory.GetDirectories(from)) CopyFolder(sub, Path.Combine(to, Path.GetFileName(sub)));
}

static string Last(string text)
{
    var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    return lines.Length == 0 ? "" : lines[^1];
}
