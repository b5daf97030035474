using CoinTower.Content.World;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Storage;
using CoinTower.Game.Core;

namespace CoinTower.Content.Tests.World;

/// <summary>The shared variables are made once and handed out: the systems that change them and the screens that show them hold the same objects.</summary>
public class GameVariablesTests
{
    [Fact]
    public void EachOwner_AndTheScreens_HoldTheSameVariable()
    {
        using var host = new HeadlessHost();
        var world = GameWorld.Build(host.Scene);
        var v = world.Variables;
        var shown = world.Screens.Variables;

        Assert.Same(v.LevelIndex, world.Levels.levelIndex);
        Assert.Same(v.LevelIndex, shown.levelIndex);
        Assert.Same(v.CoinsCarried, world.Stack.currentCoinCount);
        Assert.Same(v.CoinsCarried, shown.coinsCarried);
        Assert.Same(v.CoinsCarried, world.Collectables.stackCoinsCount);
        Assert.Same(v.CoinTotal, world.Collectables.collectedTotal);
        Assert.Same(v.CoinTotal, shown.coinTotal);
        Assert.Same(v.AtFinish, world.Collectables.atFinish);
        Assert.Same(v.AtFinish, shown.atFinish);
        Assert.Same(v.LevelProgress, shown.levelProgress);
        Assert.Same(v.LevelProgress, world.Scene.FindFirstObjectByType<LevelProgress>()!.levelProgress);
    }

    [Fact]
    public void TheDebugPanelsCoins_GoToTheAccountingsTotal_AndAreStored_SoALevelLoadKeepsThem()
    {
        using var host = new HeadlessHost();
        var world = GameWorld.Build(host.Scene);
        host.Step(3);
        Settings.SetInt("CollectablesCount", 30);
        world.Levels.LoadLevel();
        Assert.Equal(30, world.Collectables.Total);

        world.Screens.Debug.AddCoins();
        world.Levels.LoadLevel();

        Assert.Equal(1030, Settings.GetInt("CollectablesCount"));
        Assert.Equal(1030, world.Collectables.Total);
        Assert.Equal(1030, world.Variables.CoinTotal.Value);
    }
}
