namespace CoinTower.Author;

/// <summary>The command line is wrong: an unknown command or option, a missing or malformed argument.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message)
    {
    }
}
