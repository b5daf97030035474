namespace CoinTower.Author;

/// <summary>
/// The level and asset authoring command line: <c>dotnet run --project src/Author -- COMMAND …</c>. Runs
/// without a window; every command prints what it did and writes its files atomically.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => CommandTable.CreateDefault().Run(args, Console.Out, Console.Error);
}
