using System.Reflection;
using CoinTower.Desktop.Tests.UI;
using Xunit.Sdk;

namespace CoinTower.Desktop.Tests;

/// <summary>Counts every window test (a <see cref="WindowFactAttribute"/> or a <see cref="WindowTheoryAttribute"/> case) that starts, for the run's report.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class WindowTestCounterAttribute : BeforeAfterTestAttribute
{
    public static bool IsWindowTest(MethodInfo method)
        => method.IsDefined(typeof(WindowFactAttribute)) || method.IsDefined(typeof(WindowTheoryAttribute));

    public override void Before(MethodInfo methodUnderTest)
    {
        if (IsWindowTest(methodUnderTest)) TestDisplay.CountRun();
    }
}
