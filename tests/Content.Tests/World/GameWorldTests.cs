using System.Numerics;
using CoinTower.Content.Levels;
using CoinTower.Content.World;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Input;
using CoinTower.Engine.Storage;
using CoinTower.Game.Core;

namespace CoinTower.Content.Tests.World;

public class GameWorldTests
{
    /// <summary>The shipped world built and settled on the first level's menu.</summary>
    private static GameWorld OnTheMenu(HeadlessHost host)
    {
        var world = GameWorld.Build(host.Scene);
        host.Step(3);
        return world;
    }

    /// <summary>The tap that starts a run, as a player gives it on the menu.</summary>
    private static void StartRun(HeadlessHost host, GameWorld world)
    {
        host.Tap(new Vector2(270f, 300f));
        host.Step();
        Assert.Equal(GameState.Gameplay, world.State);
    }

    [Fact]
    public void TheGame_OpensOnTheMenuOfTheFirstLevel_AndATapAndAStraightRunCompleteIt()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var world = OnTheMenu(host);

        Assert.Equal(GameState.MainMenu, world.State);
        Assert.Equal(world.Library.Names[0], world.Levels.CurrentLevelObject!.Name);
        Assert.Equal(GameWorld.StartingCoins, world.Variables.CoinsCarried.Value);

        StartRun(host, world);

        Assert.True(host.RunUntil(() => world.State is GameState.LevelComplete or GameState.LevelFailed, 90f), $"the run never ended; state {world.State}, at {world.Variables.Distance.Value:0.0} m");
        Assert.Equal(GameState.LevelComplete, world.State);
        Assert.True(world.Variables.AtFinish.Value > GameWorld.StartingCoins, "the straight line through the first level picks up coins");
        Assert.Equal(world.Variables.AtFinish.Value * world.Collectables.multiplier, world.Collectables.totalOnLevel);

        host.RunFor(1.5f);
        var next = world.Screens.LevelComplete.nextLevelButton!.Transform.Position;
        host.Tap(new Vector2(next.X, next.Y));
        host.Step(2);
        Assert.Equal(1, Settings.GetInt("LevelIndex"));
        Assert.Equal(world.Collectables.totalOnLevel, Settings.GetInt("CollectablesCount"));
        Assert.Equal(0, host.Scene.CallbackExceptionCount);
    }

    [Fact]
    public void AScriptedPad_StartsTheRun_SteersWithTheStickAndDpad_AndPressesNext()
    {
        using var host = new HeadlessHost();
        var world = OnTheMenu(host);

        host.Input.TapButton(InputButton.PadA);
        host.Step(2);
        Assert.Equal(GameState.Gameplay, world.State);

        float centre = world.Player.horzPos;
        host.Input.SetAxis(InputAxis.LeftStickX, 0.6f);
        host.Step(10);
        Assert.True(world.Player.horzPos > centre + 0.05f, $"the stick moved the steering only to {world.Player.horzPos}");
        host.Input.SetAxis(InputAxis.LeftStickX, 0f);
        host.Input.PressButton(InputButton.PadLeft);
        host.Step(10);
        host.Input.ReleaseButton(InputButton.PadLeft);
        Assert.True(world.Player.horzPos < centre + 0.05f, $"the d-pad moved the steering back only to {world.Player.horzPos}");

        host.Input.TapButton(InputButton.PadStart);
        host.Step();
        Assert.True(world.Screens.Pause.IsPaused, "Start pauses");
        host.Input.TapButton(InputButton.PadStart);
        host.Step();
        Assert.False(world.Screens.Pause.IsPaused, "Start resumes");

        Assert.True(host.RunUntil(() => world.State is GameState.LevelComplete or GameState.LevelFailed, 90f), "the run never ended");
        Assert.Equal(GameState.LevelComplete, world.State);
        host.RunFor(1.5f);
        host.Input.TapButton(InputButton.PadA);
        host.Step(2);
        Assert.Equal(1, Settings.GetInt("LevelIndex"));
        Assert.Equal(GameState.MainMenu, world.State);
    }

    [Fact]
    public void TheColumn_PopsEachCoinItGains_TrailsTheRunner_AndRestsOnceTheRunEnds()
    {
        using var host = new HeadlessHost();
        var world = OnTheMenu(host);
        StartRun(host, world);

        float largestTop = 0f, largestTrail = 0f;
        Assert.True(host.RunUntil(() =>
        {
            if (world.Stack.TopmostCoin is { } top) largestTop = MathF.Max(largestTop, top.LocalScale.X);
            largestTrail = MathF.Max(largestTrail, world.Stack.Transform.LocalPosition.Length());
            return world.State is GameState.LevelComplete or GameState.LevelFailed;
        }, 90f), "the run never ended");
        Assert.True(largestTop > 1.1f, $"the top coin never popped (largest scale {largestTop})");
        Assert.InRange(largestTrail, 0.05f, 0.2001f);

        host.RunFor(3f);
        Assert.True(world.Stack.Transform.LocalPosition.Length() < 1e-3f, $"the column still sways {world.Stack.Transform.LocalPosition}");
        foreach (var coin in world.Stack.stack)
            Assert.Equal(Vector3.One, coin.Transform.LocalScale);
    }

    [Fact]
    public void CrossingTheFinish_ShootsConfettiFromTheArch()
    {
        using var host = new HeadlessHost();
        var world = OnTheMenu(host);
        var confetti = world.Levels.CurrentLevelObject!.GetComponentInChildren<FinishConfetti>()!;
        Assert.Equal(4, confetti.bursts.Count);
        // A best score no run can beat, so the climb's end does not burst again (a new best has its own test).
        Engine.Storage.Settings.SetInt(Game.Core.StringConsts.BestScoreKey, int.MaxValue);
        StartRun(host, world);

        Assert.True(host.RunUntil(() => confetti.bursts[0].ParticleCount > 0 || world.State != GameState.Gameplay, 90f), "the run never ended");
        Assert.Equal(GameState.FinishGameplay, world.State);
        Assert.All(confetti.bursts, b => Assert.True(b.ParticleCount > 20, $"{b.Name}: {b.ParticleCount} pieces"));
        host.RunFor(4f);
        Assert.All(confetti.bursts, b => Assert.Equal(0, b.ParticleCount));
    }

    [Theory]
    [InlineData(540, 960, false, true)]
    [InlineData(1280, 720, false, true)]
    [InlineData(1920, 1080, false, true)]
    [InlineData(1280, 720, true, false)]
    public void ANewBestScore_BurstsConfettiFromTheRunner_AcrossTheCompleteScreen_UnlessMotionIsReduced(int width, int height, bool reducedMotion, bool shoots)
    {
        using var host = new HeadlessHost(width, height);
        var world = OnTheMenu(host);
        world.Screens.Preferences.SetReducedMotion(reducedMotion);
        var confetti = world.Screens.Canvas.GetComponentInChildren<Game.UI.ScreenConfetti>(includeInactive: true)!;
        StartRun(host, world);
        // The first level completed in a new game is a new best.
        Assert.True(host.RunUntil(() => world.State == GameState.LevelComplete, 90f), $"the run never ended; state {world.State}");
        bool burst = host.RunUntil(() => confetti.live > 0, 8f);
        Assert.Equal(shoots, burst);
        if (!shoots)
        {
            Assert.All(confetti.pieces, p => Assert.False(p.GameObject.ActiveSelf, "reduced motion shows no confetti"));
            return;
        }

        // From the runner as the victory camera shows it...
        var runner = world.MainCamera.WorldToScreenPoint((world.Stack.character ?? world.Player.Transform).Position);
        host.Step();
        var start = confetti.pieces[0].Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(runner.X, runner.Y)) < height * 0.1f, $"{width}x{height}: the confetti starts at {start}, the runner is at {runner}");

        // ...over the screen around and above it...
        host.RunFor(0.5f);
        float left = width, right = 0f, highest = 0f;
        int seen = 0;
        foreach (var piece in confetti.pieces)
        {
            var at = piece.Transform.Position;
            if (!piece.GameObject.ActiveSelf || at.X < 0f || at.X > width || at.Y < 0f || at.Y > height) continue;
            seen++;
            (left, right, highest) = (MathF.Min(left, at.X), MathF.Max(right, at.X), MathF.Max(highest, at.Y));
        }
        Assert.True(seen > confetti.pieces.Count * 0.8f, $"{width}x{height}: {seen} of {confetti.pieces.Count} pieces on the screen");
        Assert.True(right - left > width * 0.35f, $"{width}x{height}: the pieces spread over {left:0}..{right:0} px only");
        Assert.True(highest > runner.Y + height * 0.15f, $"{width}x{height}: the highest piece is at {highest:0} px, the runner at {runner.Y:0}");

        // ...and gone after a few seconds.
        host.RunFor(confetti.lifetime);
        Assert.Equal(0, confetti.live);
        Assert.All(confetti.pieces, p => Assert.False(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void NextPressedBeforeANewBestsConfetti_LeavesTheNextLevelsMenuClear()
    {
        using var host = new HeadlessHost(540, 960);
        var world = OnTheMenu(host);
        var confetti = world.Screens.Canvas.GetComponentInChildren<Game.UI.ScreenConfetti>(includeInactive: true)!;
        StartRun(host, world);
        Assert.True(host.RunUntil(() => world.State == GameState.LevelComplete, 90f), $"the run never ended; state {world.State}");

        Game.UI.LevelCompleteUI.NextLevelButtonClickedEvent.Raise();
        int shown = 0;
        host.RunUntil(() =>
        {
            shown = Math.Max(shown, confetti.live);
            return false;
        }, confetti.delay + confetti.lifetime);

        Assert.Equal(GameState.MainMenu, world.State);
        Assert.Equal(0, shown);
    }

    [Fact]
    public void EveryScreenPanel_IsDrawnAfterTheScoreBubbles_SoNoBubbleCoversAPanel()
    {
        using var host = new HeadlessHost();
        var world = OnTheMenu(host);
        var canvas = world.Screens.Canvas.Transform;
        var bubbles = canvas.Find("Score bubbles");
        Assert.NotNull(bubbles);
        int bubblesAt = DrawOrder(canvas, bubbles!);
        foreach (var panel in new Engine.Scenes.Component[] { world.Screens.LevelComplete, world.Screens.LevelFailed, world.Screens.Pause, world.Screens.Settings })
            Assert.True(DrawOrder(canvas, panel.Transform) > bubblesAt, $"'{panel.Name}' is drawn before the score bubbles, so a bubble would cover it");
    }

    [Fact]
    public void TheRunsHud_ShowsInTheRun_OverTheHitFlash()
    {
        using var host = new HeadlessHost();
        var world = OnTheMenu(host);
        StartRun(host, world);
        host.Step(30);

        var contents = world.Screens.InGame.Transform.Find("Contents");
        Assert.True(contents is { GameObject.ActiveInHierarchy: true }, "the run's HUD shows");
        var flash = contents!.Find("Hit flash");
        Assert.NotNull(flash);
        Assert.Equal(0, flash!.GetSiblingIndex());
        Assert.True(contents.Find("Coins") is { GameObject.ActiveInHierarchy: true }, "the coin counter shows");
    }

    /// <summary>The place of <paramref name="target"/> in the depth-first walk of the canvas the UI draws in.</summary>
    private static int DrawOrder(Engine.Scenes.Transform root, Engine.Scenes.Transform target)
    {
        int order = 0;
        return Walk(root) ? order : -1;

        bool Walk(Engine.Scenes.Transform at)
        {
            if (ReferenceEquals(at, target)) return true;
            order++;
            for (int i = 0; i < at.ChildCount; i++)
                if (Walk(at.GetChild(i))) return true;
            return false;
        }
    }

    [Fact]
    public void TheCompletePanel_KeepsTheCompletedLevelsNumber_UntilItHasFadedOut()
    {
        using var host = new HeadlessHost();
        var world = OnTheMenu(host);
        StartRun(host, world);
        Assert.True(host.RunUntil(() => world.State is GameState.LevelComplete or GameState.LevelFailed, 90f), "the run never ended");
        Assert.Equal(GameState.LevelComplete, world.State);
        host.RunFor(1.5f);
        var label = (Engine.UI.Label)world.Screens.LevelComplete.Transform.Find("Contents/Level")!.GameObject.GetComponent<Engine.UI.Label>()!;
        Assert.Equal("LEVEL 1", label.Text);

        var next = world.Screens.LevelComplete.nextLevelButton!.Transform.Position;
        host.Tap(new Vector2(next.X, next.Y));
        int fading = 0;
        for (int frame = 0; frame < 120 && (frame < 2 || world.Screens.LevelComplete.IsShown); frame++)
        {
            host.Step();
            if (!world.Screens.LevelComplete.IsShown) continue;
            fading++;
            Assert.True(label.Text == "LEVEL 1", $"frame {frame} of the fade: the panel reads {label.Text}");
        }
        Assert.True(fading > 3, $"the panel faded out in {fading} frames");
        Assert.Equal(1, world.Variables.LevelIndex.Value);
    }

    [Fact]
    public void TheRunner_HoldsItsArmsOutWhileThePlayerSteers_LetsThemDropAfter_AndStartsEachLevelWithThemDown()
    {
        using var host = new HeadlessHost();
        var world = OnTheMenu(host);
        var runner = world.Stack.character!;
        var ik = runner.GetComponent<Game.Character.IKManager>()!;
        var hand = runner.GetComponent<Engine.Animation.HumanSkeleton>()!.GetBone(Engine.Animation.HumanBodyBones.LeftHand)!;
        StartRun(host, world);
        host.RunFor(0.5f);
        Assert.Equal(0f, ik.masterWeight);
        var handDown = runner.InverseTransformPoint(hand.Position);

        // A slow drag to and fro for a second.
        host.Input.Press(new Vector2(270f, 300f));
        for (int frame = 0; frame < 60; frame++)
        {
            host.Input.Move(new Vector2(270f + 60f * MathF.Sin(frame * 0.2f), 300f));
            host.Step();
        }
        Assert.True(ik.masterWeight > 0.99f, $"the balance weight is {ik.masterWeight} while steering");
        var handOut = runner.InverseTransformPoint(hand.Position);
        Assert.True(Vector3.Distance(handOut, handDown) > 0.15f, $"the left hand is at {handOut} while steering, {handDown} before");

        host.Input.Release();
        host.RunFor(1.5f);
        Assert.Equal(0f, ik.masterWeight);

        host.Input.Press(new Vector2(270f, 300f));
        for (int frame = 0; frame < 20; frame++)
        {
            host.Input.Move(new Vector2(270f + 60f * MathF.Sin(frame * 0.2f), 300f));
            host.Step();
        }
        Assert.True(ik.masterWeight > 0f, "steering again lifts the arms");
        host.Input.Release();
        world.Levels.LoadLevel();
        Assert.Equal(0f, ik.masterWeight);
    }

    [Fact]
    public void ATapOnASettingsSwitch_GivesOneHapticThump()
    {
        using var host = new HeadlessHost();
        var world = GameWorld.Build(host.Scene);
        var played = new List<Plugins.Haptics.HapticType>();
        Plugins.Haptics.Haptics.Played.Add(played.Add);
        host.Step(3);
        host.Tap(Centre(world.Screens.MainMenu.settingsButton!.Transform));
        host.Step(2);
        Assert.Equal(GameState.Settings, world.State);

        foreach (var toggle in new Engine.Scenes.Behaviour[] { world.Screens.Sound!, world.Screens.Vibration! })
        {
            // The vibration switch is tapped while vibration is on, so its own thump is felt.
            played.Clear();
            host.Tap(Centre(toggle.Transform));
            host.Step(2);
            Assert.True(played.Count == 1, $"{toggle.Name}: {played.Count} haptics ({string.Join(", ", played)})");
        }
    }

    private static Vector2 Centre(Engine.Scenes.Transform button)
    {
        var at = button.Position;
        return new Vector2(at.X, at.Y);
    }

    [Fact]
    public void EveryShippedLevel_PassesTheLevelCheck()
    {
        using var host = new HeadlessHost();
        var world = GameWorld.Build(host.Scene);
        var checker = new LevelChecker(TrackItems.Catalog(world.Kit));
        var problems = world.Library.Names.SelectMany(name => checker.CheckFile(world.Library.FileOf(name))).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
