namespace CoinTower.Desktop.Tests.UI;

/// <summary>
/// A test that opens a real window: it runs on the test display (<see cref="TestDisplay"/>: the desktop's, or a
/// private Xvfb), and is skipped with the reason when there is none.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (TestDisplay.SkipReason is { } reason) Skip = "Window test skipped: " + reason;
    }
}
