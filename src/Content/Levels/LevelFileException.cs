namespace CoinTower.Content.Levels;

/// <summary>A level file that cannot be used: which file, where in it, and why.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string place, string reason, Exception? inner = null)
        : base($"{file}: {place}: {reason}", inner)
    {
        File = file;
        Place = place;
        Reason = reason;
    }

    public string File { get; }

    /// <summary>Where in the file: a JSON path such as "items[3].distance", or "line 12, column 4".</summary>
    public string Place { get; }

    public string Reason { get; }
}
