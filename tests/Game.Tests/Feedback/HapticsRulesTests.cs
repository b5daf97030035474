using CoinTower.Engine.Storage;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Feedback;
using CoinTower.Game.Stack;
using CoinTower.Plugins.Haptics;

namespace CoinTower.Game.Tests.Feedback;

public sealed class HapticsRulesTests
{
    /// <summary>Every moment on its own pattern, so a test can tell which setting was used.</summary>
    private static VibroSettings Distinct() => new()
    {
        Name = "Distinct haptics",
        collectable = HapticType.Selection,
        goodMultiplier = HapticType.Success,
        badMultiplier = HapticType.Warning,
        noEffectMultiplier = HapticType.Failure,
        obstacle = HapticType.LightImpact,
        finishLine = HapticType.HeavyImpact,
        finishStairs = HapticType.MediumImpact,
        levelComplete = HapticType.Success,
        levelFailed = HapticType.Failure,
        uiButtonPress = HapticType.Selection,
    };

    [Fact]
    public void VibrationIsOnAtFirstLaunch_SwitchingItOffStores0_AndTheNextLaunchStartsOff()
    {
        var folder = Path.Combine(Path.GetTempPath(), "coin-tower-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new FeedbackScene())
            {
                Settings.Open(folder);
                Assert.False(Settings.HasKey("VibroEnabled"));
                Assert.True(first.Vibro.vibrationEnabled);
                Assert.True(first.VibrationSwitch!.Enabled);

                first.VibrationSwitch.OnClick();

                Assert.Equal(0, Settings.GetInt("VibroEnabled", 1));
                Assert.False(first.Vibro.vibrationEnabled);
            }

            using var next = new FeedbackScene();
            Assert.False(next.Vibro.vibrationEnabled);
            Assert.False(next.VibrationSwitch!.Enabled, "the switch shows the stored setting from the first frame");
            Assert.False(next.VibrationSwitch.enabledState?.ActiveSelf ?? false);
        }
        finally
        {
            Settings.Close();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void WritingTheStoredValueAgain_ChangesNothing_AndRaisesNothing()
    {
        using var scene = new FeedbackScene();
        var raised = new List<bool>();
        VibroManager.VibrationStateChangedEvent.Add(raised.Add);

        scene.Vibro.VibrationEnabled = true;
        Assert.Empty(raised);
        Assert.False(Settings.HasKey("VibroEnabled"));

        scene.Vibro.VibrationEnabled = false;
        scene.Vibro.VibrationEnabled = false;
        Assert.Equal(new[] { false }, raised);
        Assert.Equal(0, Settings.GetInt("VibroEnabled"));
    }

    [Theory]
    [InlineData(5, 2, false, HapticType.Selection)]
    [InlineData(5, 9, false, HapticType.Selection)]
    [InlineData(5, 10, true, HapticType.Success)]
    [InlineData(5, 3, true, HapticType.Warning)]
    [InlineData(5, 5, true, HapticType.Failure)]
    public void AnOperation_PlaysByPickUpOrGate_AndForGatesByTheChangeInCount(int before, int after, bool isMultiplier, HapticType expected)
    {
        using var scene = new FeedbackScene(settings: Distinct());
        FeedbackScene.RaiseOperationPerformed(before, after, isMultiplier);
        Assert.Equal(new[] { expected }, scene.Played);
    }

    [Theory]
    [InlineData(GameState.Gameplay, new[] { HapticType.LightImpact })]
    [InlineData(GameState.FinishGameplay, new[] { HapticType.MediumImpact })]
    [InlineData(GameState.MainMenu, new HapticType[0])]
    public void KnockedOffCoins_PlayTheObstacleDuringTheRun_AndTheStairAfterTheFinish(GameState state, HapticType[] expected)
    {
        using var scene = new FeedbackScene(settings: Distinct());
        scene.States.Enter(state);
        scene.Played.Clear();
        FeedbackScene.RaiseObstacleCollision(4, 0);
        Assert.Equal(expected, scene.Played);
    }

    [Fact]
    public void TheFinishAndTheLevelsEnd_PlayTheirOwnPatterns_AndOtherStatesPlayNothing()
    {
        using var scene = new FeedbackScene(settings: Distinct());
        scene.States.Enter(GameState.Gameplay);
        scene.States.Enter(GameState.MainMenu);
        Assert.Empty(scene.Played);

        new Engine.Scenes.GameObject("Finish").AddComponent<Finish>().OnCollisionWithPlayer();
        scene.States.Enter(GameState.LevelComplete);
        scene.States.Enter(GameState.LevelFailed);

        Assert.Equal(new[] { HapticType.HeavyImpact, HapticType.Success, HapticType.Failure }, scene.Played);
    }

    [Fact]
    public void WithConsoleOutputAndVibrationOff_AGoodGateLogsFalseAndPlaysNothing()
    {
        using var scene = new FeedbackScene(consoleOutput: true);
        scene.Vibro.VibrationEnabled = false;

        FeedbackScene.RaiseOperationPerformed(3, 6, isMultiplier: true);

        Assert.Equal(1, scene.Log.Count("<color=green>Vibration [False]: Good multiplier (MediumImpact)</color>"));
        Assert.Empty(scene.Played);
    }

    [Fact]
    public void ThePickUpsMessage_KeepsItsLeadingSpace()
    {
        using var scene = new FeedbackScene(consoleOutput: true);
        FeedbackScene.RaiseOperationPerformed(3, 4, isMultiplier: false);
        Assert.Equal(1, scene.Log.Count("<color=green>Vibration [True]:  Collectable (MediumImpact)</color>"));
        Assert.Equal(new[] { HapticType.MediumImpact }, scene.Played);
    }

    [Fact]
    public void TheSoundSwitch_PlaysTheButtonPatternBothWays_AndButtonsOnlyWhenTheyAskForIt()
    {
        using var scene = new FeedbackScene(settings: Distinct());
        scene.SoundSwitch!.OnClick();
        scene.SoundSwitch.OnClick();
        Assert.Equal(new[] { HapticType.Selection, HapticType.Selection }, scene.Played);

        scene.Played.Clear();
        scene.MakeButton(vibro: false, sound: true).OnClick.Invoke();
        Assert.Empty(scene.Played);
        scene.MakeButton(vibro: true, sound: false).OnClick.Invoke();
        Assert.Equal(new[] { HapticType.Selection }, scene.Played);
    }

    [Fact]
    public void WithoutAVibrationManager_NothingIsPlayedOrLogged()
    {
        using var scene = new FeedbackScene(consoleOutput: true);
        scene.Host.Scene.DestroyImmediate(scene.Vibro);
        FeedbackScene.RaiseOperationPerformed(3, 6, isMultiplier: true);
        Assert.Empty(scene.Played);
        Assert.Equal(0, scene.Log.Lines.Count(l => l.Contains("Vibration [")));
    }

    [Fact]
    public void WithoutASwitch_TheAuthoredFlagDecides_AndTheStoreIsNotConsulted()
    {
        using var scene = new FeedbackScene(withToggles: false);
        Settings.SetInt("VibroEnabled", 0);
        Assert.True(scene.Vibro.vibrationEnabled);
        FeedbackScene.RaiseOperationPerformed(1, 2, isMultiplier: false);
        Assert.Single(scene.Played);
    }
}
