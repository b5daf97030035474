namespace CoinTower.Content.Levels;

/// <summary>A level file that cannot be used: which file, where in it, and why.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string place, string reason, Exception? inner = null)
        : this($"{file}: {place}: {reason}", file, place, reason, inner)
    {
    }

    /// <summary>A level the validation refused: the message is every problem's line as <c>author check</c> prints them; the place and reason are the first problem's.</summary>
    public LevelFileException(LevelVerdict report)
        : this(report.Summary(), report.File, report.Problems[0].Place, report.Problems[0].Reason, null)
    {
    }

    private LevelFileException(string message, string file, string place, string reason, Exception? inner)
        : base(message, inner)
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
