namespace CoinTower.Plugins.Tests.Analytics;

/// <summary>A fresh folder under the system temp directory, removed with everything in it on dispose.</summary>
internal sealed class AnalyticsTempFolder : IDisposable
{
    public AnalyticsTempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "coin-tower-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
