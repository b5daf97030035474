namespace CoinTower.Desktop.Tests.UI;

/// <summary>A table of cases that opens a real window; runs and skips as <see cref="WindowFactAttribute"/> does.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (TestDisplay.SkipReason is { } reason) Skip = "Window test skipped: " + reason;
    }
}
