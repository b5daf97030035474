namespace CoinTower.Content.Levels;

/// <summary>One thing wrong with a level: the file, where in it, and why.</summary>
public readonly record struct LevelProblem(string File, string Place, string Reason)
{
    public override string ToString() => $"{File}: {Place}: {Reason}";
}
