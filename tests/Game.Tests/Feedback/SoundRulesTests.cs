using CoinTower.Engine.Scenes;
using CoinTower.Engine.Storage;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Feedback;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.Feedback;

public sealed class SoundRulesTests : IDisposable
{
    private readonly FeedbackScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(5, 6, false, new[] { SoundEffect.CoinPickUp })]
    [InlineData(5, 2, false, new[] { SoundEffect.BadGate })]
    [InlineData(5, 10, true, new[] { SoundEffect.GoodGate })]
    [InlineData(5, 3, true, new[] { SoundEffect.BadGate })]
    [InlineData(5, 5, true, new SoundEffect[0])]
    public void Operations_SoundByWhetherTheyGrewOrShrankTheColumn(int before, int after, bool isMultiplier, SoundEffect[] expected)
    {
        FeedbackScene.RaiseOperationPerformed(before, after, isMultiplier);
        Assert.Equal(expected, _scene.HeardEffects);
    }

    [Fact]
    public void AnObstacleKnocks_AndEachStairStepTicksHigher_StartingAgainAtTheNextFinish()
    {
        _scene.States.Enter(GameState.Gameplay);
        FeedbackScene.RaiseObstacleCollision(9, 7);
        _scene.States.Enter(GameState.FinishGameplay);
        for (int i = 0; i < 3; i++) FeedbackScene.RaiseObstacleCollision(7 - i, 6 - i);
        _scene.States.Enter(GameState.FinishGameplay);
        FeedbackScene.RaiseObstacleCollision(3, 2);

        Assert.Equal(new[] { SoundEffect.ObstacleHit, SoundEffect.StairStep, SoundEffect.StairStep, SoundEffect.StairStep, SoundEffect.StairStep }, _scene.HeardEffects);
        Assert.Equal(new[] { 1f, 1f, 1.06f, 1.12f, 1f }, _scene.Heard.Select(h => MathF.Round(h.pitch, 2)));
    }

    [Fact]
    public void AFastStripWhooshes_AStickyOneSquelches_AndAMovingObstacleSwooshesAsTheRunnerPasses()
    {
        var fast = new Engine.Scenes.GameObject("Fast").AddComponent<Game.Track.SpeedPad>();
        fast.factor = 1.6f;
        var sticky = new Engine.Scenes.GameObject("Sticky").AddComponent<Game.Track.SpeedPad>();
        sticky.factor = 0.5f;
        var mover = new Engine.Scenes.GameObject("Blade").AddComponent<Game.Track.TrackMover>();

        fast.OnEntered(fast.Transform);
        sticky.OnEntered(sticky.Transform);
        mover.OnPassedClose();

        Assert.Equal(new[] { SoundEffect.SpeedUp, SoundEffect.SlowDown, SoundEffect.Swoosh }, _scene.HeardEffects);
    }

    [Fact]
    public void ANewBestScore_AndAGoodGate_AllocateNothing_OnceTheFirstHasPlayed()
    {
        var gate = new Engine.Scenes.GameObject("Gate").AddComponent<Collectable>();
        void Celebrate()
        {
            CoinStack_Jellified.OperationPerformedEvent.Raise(5, 10, gate, true);
            CollectablesManager.NewBestScoreEvent.Raise(780);
            _scene.Host.RunFor(SoundManager.NewBestDelay + 0.1f);
        }
        Celebrate();
        // Room for what the scene's recorders hear, so their growth is not counted.
        _scene.Heard.Capacity = _scene.Played.Capacity = 64;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Celebrate();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(new[] { SoundEffect.GoodGate, SoundEffect.NewBest, SoundEffect.GoodGate, SoundEffect.NewBest }, _scene.HeardEffects);
        Assert.True(allocated == 0, $"a good gate and a new best's fanfare allocated {allocated} bytes");
    }

    [Fact]
    public void ANewBestScore_PlaysItsFanfare_OnceTheLevelsOwnHasRungOut()
    {
        CollectablesManager.NewBestScoreEvent.Raise(780);
        _scene.Host.RunFor(SoundManager.NewBestDelay - 0.1f);
        Assert.Empty(_scene.HeardEffects);
        _scene.Host.RunFor(0.2f);
        Assert.Equal(new[] { SoundEffect.NewBest }, _scene.HeardEffects);
    }

    [Fact]
    public void ANewBestsFanfare_StillWaiting_WhenTheNextLevelLoads_IsDropped()
    {
        CollectablesManager.NewBestScoreEvent.Raise(780);
        _scene.Host.RunFor(SoundManager.NewBestDelay * 0.5f);
        LevelManagerBase.LevelLoadedEvent.Raise(new Engine.Scenes.GameObject("Next level").AddComponent<Level>());
        _scene.Host.RunFor(SoundManager.NewBestDelay);
        Assert.Empty(_scene.HeardEffects);
    }

    [Fact]
    public void TheLevelsEnd_PlaysTheFanfareOrTheFall()
    {
        _scene.States.Enter(GameState.LevelComplete);
        _scene.States.Enter(GameState.LevelFailed);
        _scene.States.Enter(GameState.MainMenu);
        Assert.Equal(new[] { SoundEffect.LevelComplete, SoundEffect.LevelFailed }, _scene.HeardEffects);
    }

    [Fact]
    public void SwitchingSoundOff_StoresIt_AndMutesEverySound_UntilItIsSwitchedOnAgain()
    {
        Assert.True(_scene.Sound.soundsEnabled);
        _scene.SoundSwitch!.OnClick();
        Assert.Equal(0, Settings.GetInt("SoundsEnabledKey", 1));

        FeedbackScene.RaiseOperationPerformed(1, 5, isMultiplier: true);
        _scene.States.Enter(GameState.LevelComplete);
        _scene.MakeButton(vibro: true, sound: true).OnClick.Invoke();
        Assert.Empty(_scene.Heard);

        _scene.SoundSwitch.OnClick();
        Assert.Equal(1, Settings.GetInt("SoundsEnabledKey"));
        Assert.Equal(new[] { SoundEffect.ButtonPress }, _scene.HeardEffects);
    }

    [Fact]
    public void ASwitchThatIsAlsoAnAnnouncedButton_ClicksOnceEachWay()
    {
        using var scene = new FeedbackScene(announcedSwitches: true);
        var button = scene.SoundSwitch!.GetComponent<Button>()!;

        button.OnClick.Invoke();
        Assert.False(scene.Sound.soundsEnabled);
        scene.Host.Step();
        button.OnClick.Invoke();

        Assert.True(scene.Sound.soundsEnabled);
        Assert.Equal(new[] { SoundEffect.ButtonPress, SoundEffect.ButtonPress }, scene.HeardEffects);
    }

    [Fact]
    public void ButtonsClick_OnlyWhenTheyAskForASound()
    {
        _scene.MakeButton(vibro: true, sound: false).OnClick.Invoke();
        Assert.Empty(_scene.Heard);
        _scene.MakeButton(vibro: false, sound: true).OnClick.Invoke();
        Assert.Equal(new[] { SoundEffect.ButtonPress }, _scene.HeardEffects);
    }

    [Fact]
    public void TheNextLaunch_StartsWithTheStoredSoundSetting()
    {
        var folder = Path.Combine(Path.GetTempPath(), "coin-tower-tests", Guid.NewGuid().ToString("N"));
        try
        {
            Settings.Open(folder);
            _scene.SoundSwitch!.OnClick();
            using var next = new FeedbackScene();
            Assert.False(next.Sound.soundsEnabled);
            Assert.False(next.SoundSwitch!.Enabled);
        }
        finally
        {
            Settings.Close();
            Directory.Delete(folder, recursive: true);
        }
    }
}
