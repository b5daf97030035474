using CoinTower.Content.Levels;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Resources;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Storage;

namespace CoinTower.Content.Tests;

/// <summary>The first level made ahead of the first frame (while the window opens): the level the first load plays, and only it.</summary>
public sealed class CoinTowerGameTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "coin-tower-first-level-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static Scene Create(CoinTowerGame game)
        => game.CreateScene(new GameOptions(Autoplay: false, Levels: null, Seed: 7, DataFolder: Path.GetTempPath(), Headless: true));

    [Theory]
    [InlineData(4, null, "05-uphill")]
    [InlineData(4, 3, "03-first-bend")]
    // Past the last level the game loops from the third: index 30 of 28 levels plays the fifth.
    [InlineData(30, null, "05-uphill")]
    public void ThePreparedLevel_IsTheOneTheFirstFramePlays_AndThatFrameBuildsNoOther(int storedIndex, int? startLevel, string expected)
    {
        using var host = new HeadlessHost();
        Settings.SetInt("LevelIndex", storedIndex);
        var game = new CoinTowerGame(startLevel: startLevel);
        var scene = Create(game);

        game.PrepareFirstLevel();

        string path = LevelLibrary.PathOf(expected);
        Assert.True(ResourceStore.IsLoaded(path), $"nothing was made at {path} before the first frame");
        var prepared = ResourceStore.Load(path);
        scene.Step(1f / 60f);
        Assert.Equal(expected, game.World!.Levels.CurrentLevelObject?.Name);
        Assert.Same(prepared, ResourceStore.Load(path));
        foreach (var other in game.World.Library.Names)
            if (other != expected) Assert.False(ResourceStore.IsLoaded(LevelLibrary.PathOf(other)), $"{other} was made too");
    }

    [Fact]
    public void AFirstLevelThatDoesNotRead_IsLeftToTheLoad_WhichSkipsItAndSaysWhy()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "01-broken.json"), "{ \"name\": ");
        File.Copy(Path.Combine(LevelLibrary.DefaultFolder, "02-choose-well.json"), Path.Combine(_folder, "02-choose-well.json"));
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var game = new CoinTowerGame(levelsFolder: _folder);
        var scene = Create(game);

        game.PrepareFirstLevel();

        Assert.False(ResourceStore.IsLoaded(LevelLibrary.PathOf("01-broken")));
        scene.Step(1f / 60f);
        Assert.Equal("02-choose-well", game.World!.Levels.CurrentLevelObject?.Name);
        Assert.Contains(log.Lines, line => line.Contains("(\"01-broken\") is skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void AfterTheFirstLoad_ItMakesNothing()
    {
        using var host = new HeadlessHost();
        var game = new CoinTowerGame();
        var scene = Create(game);
        scene.Step(1f / 60f);
        game.World!.Levels.CurrentLevelIndex = 6;

        game.PrepareFirstLevel();

        Assert.False(ResourceStore.IsLoaded(LevelLibrary.PathOf(game.World.Library.Names[6])));
    }
}
