namespace CoinTower.Author;

/// <summary>A command could not do its work (a file that does not read, nothing to act on); nothing was written.</summary>
public sealed class AuthorFailureException : Exception
{
    public AuthorFailureException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
