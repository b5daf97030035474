namespace CoinTower.Editor.Document;

/// <summary>What a save did: the file written, the problems the level still has, and whether its road was baked (or why not).</summary>
public sealed record SaveOutcome(string Path, int Problems, bool Baked, string? BakeProblem)
{
    /// <summary>One line for the editor's status bar.</summary>
    public string Describe()
    {
        string file = System.IO.Path.GetFileName(Path);
        string road = Baked ? "road baked" : $"road not baked ({BakeProblem})";
        return Problems == 0
            ? $"Saved {file}, {road}; the level is ok."
            : $"Saved {file}, {road}, with {Problems} problem{(Problems == 1 ? "" : "s")}: the game will skip it until they are fixed.";
    }
}
