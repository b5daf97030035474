namespace CoinTower.Desktop.Tests;

/// <summary>A test that starts an X server of its own (<see cref="TestDisplay.StartOwnXvfb"/>): Linux with Xvfb installed only.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "X servers are a Linux matter here";
        else if (TestDisplay.NoXvfbReason is { } reason) Skip = reason;
    }
}
