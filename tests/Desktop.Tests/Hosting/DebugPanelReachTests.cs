/*
 * Checks the gate on the debug panel from both ends: the scene built by GameRunner must obey the
 * permission it is given when the panel is opened, and the parsed command line must arrive at the
 * right permission.
 */
using CoinTower.Desktop.Hosting;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Session;
using CoinTower.Game.UI;

namespace CoinTower.Desktop.Tests.Hosting;

/// <summary>The debug panel (coins +1000, level jumps) opens for developers only: a Debug build or --debug.</summary>
public class DebugPanelReachTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheShippedGamesDebugPanel_OpensOnlyWhereTheHostAllowsIt(bool allowed, bool opens)
    {
        // Session state is static and outlives a test, so it is cleared before the scene is built.
        GameSession.ResetStatics();
        var scene = GameRunner.CreateScene(Program.CreateGame(), new GameOptions(false, null, 1, Path.GetTempPath(), true), allowed);
        var panels = new List<DebugPanel>();
        scene.FindObjectsByType(panels, includeInactive: true);
        var debug = Assert.Single(panels);

        debug.Open();

        Assert.Equal(opens, debug.panel!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, "--headless")]
    [InlineData(true, "--headless", "--debug")]
    public void OnlyTheDebugFlag_OrADebugBuild_AllowsThePanel(bool withFlag, params string[] args)
    {
        var options = CommandLine.Parse(args, out _)!;
        // In a debug build both rows expect true, so the row without the flag proves a refusal
        // only in a release build.
        Assert.Equal(withFlag || BuildInfo.IsDebugBuild, options.DebugPanelAllowed);
    }
}
