namespace CoinTower.Content.Levels;

/// <summary>
/// What <see cref="LevelValidation"/> found in one level file: the level when it reads, every problem, and each
/// problem as the one line both the checker and the game print ("file:line: place: reason").
/// </summary>
public sealed class LevelVerdict
{
    private readonly LevelFileLines _lines;

    internal LevelVerdict(string file, string text, LevelData? level, IReadOnlyList<LevelProblem> problems, bool isBaked)
    {
        File = file;
        Level = level;
        Problems = problems;
        IsBaked = isBaked;
        _lines = new LevelFileLines(text);
    }

    /// <summary>The file as it was named (a path).</summary>
    public string File { get; }

    /// <summary>The level as read; null when the file does not read at all.</summary>
    public LevelData? Level { get; }

    public IReadOnlyList<LevelProblem> Problems { get; }

    /// <summary>True when the game plays the level: it reads and has no problem.</summary>
    public bool IsValid => Level is not null && Problems.Count == 0;

    /// <summary>True when the file holds a baked road (else the road is generated when the level loads).</summary>
    public bool IsBaked { get; }

    /// <summary>Each problem as "file:line: place: reason" (no line when the place is not in the text).</summary>
    public IEnumerable<string> Lines()
    {
        foreach (var problem in Problems) yield return Describe(problem.Place, problem.Reason);
    }

    /// <summary>A problem at <paramref name="place"/> of this file as one line.</summary>
    public string Describe(string place, string reason) => _lines.Describe(File, place, reason);

    /// <summary>The reason the game gives for not playing the level: every problem's line, one a line.</summary>
    public string Summary() => string.Join("\n", Lines());
}
