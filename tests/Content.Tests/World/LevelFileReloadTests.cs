using System.Diagnostics;
using System.Numerics;
using CoinTower.Content.Levels;
using CoinTower.Content.Screens;
using CoinTower.Content.World;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;
using CoinTower.Tests.Shared;

namespace CoinTower.Content.Tests.World;

/// <summary>
/// The whole game on a copy of the first shipped levels in a temporary folder, with the file watcher's own timer
/// running: a file is changed on disk and frames are driven until the game has taken the change.
/// </summary>
public sealed class LevelFileReloadTests : IDisposable
{
    private const string First = "01-first-steps";
    private const string Second = "02-choose-well";
    // Generous: the watcher takes well under a second; a loaded machine may starve its timer for a while.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host = new();
    private readonly List<string> _notices = new();
    private readonly GameWorld _world;

    public LevelFileReloadTests()
    {
        foreach (var name in new[] { First, Second, "03-first-bend" })
            File.Copy(Path.Combine(LevelLibrary.DefaultFolder, name + ".json"), _folder.File(name + ".json"));
        _world = GameWorld.Build(_host.Scene, _folder.Path);
        LevelFileReloader.ReadFailedEvent.Add(_notices.Add);
        _host.Step(3);
        Assert.Equal(GameState.MainMenu, _world.State);
    }

    public void Dispose()
    {
        LevelFileReloader.ReadFailedEvent.Remove(_notices.Add);
        // Switching the world off stops the watcher's timer before its folder goes.
        _world.Root.SetActive(false);
        _host.Dispose();
        _folder.Dispose();
    }

    private GameObject Level => _world.Levels.CurrentLevelObject!;

    /// <summary>The first level's wide gate (its eighth item), 46 m down the straight road as shipped.</summary>
    private static float GateDistance(GameObject level) => ItemZ(level, 7);

    private static float ItemZ(GameObject level, int item) => level.Transform.Find("Items")!.GetChild(item).Position.Z;

    private void Edit(string name, string from, string to)
    {
        string file = _folder.File(name + ".json");
        string text = File.ReadAllText(file);
        Assert.Contains(from, text);
        File.WriteAllText(file, text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>Frames, as the game runs them, with a little real time between them for the watcher's timer.</summary>
    private bool FramesUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience) return false;
            _host.Step();
            Thread.Sleep(5);
        }
        return true;
    }

    [Fact]
    public void AFileChangedWhileItsLevelIsOnTheMenu_IsLoadedAgainAtOnce_AndStaysOnTheMenu()
    {
        var before = Level;
        Assert.Equal(46f, GateDistance(before), 2);

        Edit(First, "\"distance\": 46", "\"distance\": 49");

        Assert.True(FramesUntil(() => Level != before), "the level on the menu was never loaded again");
        Assert.Equal(49f, GateDistance(Level), 2);
        Assert.Equal(GameState.MainMenu, _world.State);
        Assert.Equal(First, Level.Name);
        Assert.Empty(_notices);
        Assert.Equal(0, _host.Scene.CallbackExceptionCount);
    }

    [Fact]
    public void ABrokenFile_LeavesTheOldLevel_AndRaisesOneNotice_ThatTheBannerShowsThenHides()
    {
        using var log = Log.Capture();
        var before = Level;
        string file = _folder.File(First + ".json");
        string good = File.ReadAllText(file);
        // A slip of the pen: a kind no track object has. The checker's reason lists every kind there is.
        File.WriteAllText(file, good.Replace("\"WideGate\"", "\"WideGait\"", StringComparison.Ordinal));

        Assert.True(FramesUntil(() => _notices.Count > 0), "no notice came for the broken file");
        // Long enough for a second notice, had the same broken file been reported again.
        _host.RunFor(1f);
        Thread.Sleep(500);
        _host.Step(5);

        var notice = Assert.Single(_notices);
        Assert.Contains(First + ".json", notice);
        var lines = notice.Split('\n');
        Assert.Equal(3, lines.Length);
        Assert.True(lines[1].Length <= LevelFileReloader.NoticeReasonLength && lines[1].EndsWith('…'), $"the problem is cut short for the banner: {lines[1]}");
        Assert.Contains(log.Lines, line => line.Contains("cannot be read", StringComparison.Ordinal)
            && line.Contains(_folder.File(First + ".json") + ":", StringComparison.Ordinal) && line.Contains("no track object is called \"WideGait\"", StringComparison.Ordinal));
        Assert.Contains("stays as it was", notice);
        Assert.Contains("items[7].template: no track object is called \"WideGait\"", notice);
        Assert.Same(before, Level);
        var banner = _world.Screens.LevelFileNotice;
        Assert.True(banner.banner!.ActiveSelf, "the notice is on the screen");
        Assert.Equal(notice, banner.Text);

        _host.RunFor(LevelFileNotice.ShowSeconds);
        Assert.False(banner.banner.ActiveSelf, "the notice is gone after a few seconds");

        // Mended, the file plays again; retrying the old level meanwhile would have kept the old template.
        File.WriteAllText(file, good.Replace("\"distance\": 46", "\"distance\": 47", StringComparison.Ordinal));
        Assert.True(FramesUntil(() => Level != before), "the mended file was never loaded");
        Assert.Equal(47f, GateDistance(Level), 2);
    }

    [Fact]
    public void AFileChangedDuringARun_IsPlayedAtTheNextLoad_NotUnderThePlayer()
    {
        _host.Tap(new Vector2(270f, 300f));
        _host.Step();
        Assert.Equal(GameState.Gameplay, _world.State);
        var playing = Level;

        Edit(First, "\"distance\": 46", "\"distance\": 50");
        Assert.True(FramesUntil(() => _world.Reloader.ReloadsTaken == 1), "the change was never taken");
        _host.Step(10);
        Assert.Same(playing, Level);
        Assert.Equal(46f, GateDistance(Level), 2);

        // Broken after that, the file gives a notice; the change taken before it is what the next load plays.
        File.WriteAllText(_folder.File(First + ".json"), "{}");
        Assert.True(FramesUntil(() => _notices.Count == 1), "no notice came for the broken file");
        Assert.EndsWith("\nThe level stays as it was.", _notices[0]);
        Assert.DoesNotContain("…", _notices[0]);

        // A retry loads the level again, with the changed file, once: back on the menu it is not loaded yet again.
        _world.StateMachine.RequestLevelLoad();
        var retried = Level;
        _host.Step(2);
        Assert.NotSame(playing, retried);
        Assert.Equal(First, retried.Name);
        Assert.Equal(50f, GateDistance(retried), 2);
        _host.Step(10);
        Assert.Same(retried, Level);
    }

    [Fact]
    public void AWorldSwitchedOffAndOnAgain_StillReloads()
    {
        _world.Root.SetActive(false);
        _world.Root.SetActive(true);
        _host.Step(2);
        var before = Level;

        Edit(First, "\"distance\": 46", "\"distance\": 45");

        Assert.True(FramesUntil(() => Level != before), "the level on the menu was never loaded again");
        Assert.Equal(45f, GateDistance(Level), 2);
        Assert.Equal(1, _world.Reloader.ReloadsTaken);
    }

    [Fact]
    public void APreloadedNextLevel_WhoseFileChanged_IsDroppedAndReadAgain()
    {
        var levels = _world.Levels;
        Assert.True(FramesUntil(() => levels.nextLevelTemplate is not null), "the next level was never preloaded");
        var stale = levels.nextLevelTemplate;
        Assert.Equal(LevelLibrary.PathOf(Second), levels.nextLevel);

        var onTheMenu = Level;
        Edit(Second, "\"distance\": 10.0", "\"distance\": 11.0");

        Assert.True(FramesUntil(() => levels.nextLevelTemplate is { } fresh && fresh != stale), "the changed next level was never preloaded again");
        Assert.Equal(11f, ItemZ(levels.nextLevelTemplate!, 0), 2);
        Assert.Same(onTheMenu, Level);
        levels.IncrementLevelIndex();
        _world.StateMachine.RequestLevelLoad();
        _host.Step(2);
        Assert.Equal(Second, Level.Name);
        Assert.Equal(11f, ItemZ(Level, 0), 2);
    }
}
