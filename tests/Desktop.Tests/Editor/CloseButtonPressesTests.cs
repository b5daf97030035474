/*
 * Checks that a close request held over several frames counts as one press.
 */
using CoinTower.Desktop.Editor;

namespace CoinTower.Desktop.Tests.Editor;

public class CloseButtonPressesTests
{
    /// <summary>
    /// One character per frame: CC-CC gives P--P-, because the frame without a request arms it
    /// again.
    /// </summary>
    [Theory]
    [InlineData("-C--", "-P--")]
    [InlineData("-CCC-", "-P---")]
    [InlineData("-C--C-", "-P--P-")]
    [InlineData("CC-CC", "P--P-")]
    public void EachPressOfTheCloseButton_IsOnePress_AndALaterOneCountsAgain(string shouldClose, string pressed)
    {
        var presses = new CloseButtonPresses();

        var seen = string.Concat(shouldClose.Select(frame => presses.Pressed(frame == 'C') ? 'P' : '-'));

        Assert.Equal(pressed, seen);
    }
}
