/*
 * Drives the game's settings screen in a headless host and checks both what each preference
 * changes and what is stored. Each test works on settings opened in a temporary folder, which the
 * constructor sets up and Dispose takes down. Launch builds a world on those settings, so calling
 * it twice in one test plays a restart. The tests then click widgets or call the preference
 * methods, step frames, and read the result from the player, the camera offset, the counters or
 * the stored keys.
 */
using System.Numerics;
using CoinTower.Content.World;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Storage;
using CoinTower.Engine.Timing;
using CoinTower.Game.Core;
using CoinTower.Game.UI;
using CoinTower.Plugins.Haptics;

namespace CoinTower.Content.Tests.World;

/// <summary>The settings players expect, on the shipped world's settings screen: stored at once, back after a restart, applied at once.</summary>
public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's stored values. The
    /// field initializer runs before the constructor body, so the folder exists when the settings
    /// are opened on it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("coin-tower-prefs-").FullName;

    public PreferencesTests() => Settings.Open(_folder);

    public void Dispose()
    {
        // The settings are closed before the folder they were opened on is deleted.
        Settings.Close();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A fresh process's game: a new session reads the settings back from the data folder.</summary>
    private static (HeadlessHost Host, GameWorld World) Launch()
    {
        // The caller owns the returned host and must dispose it. The three frames run before
        // anything is clicked or checked.
        var host = new HeadlessHost();
        var world = GameWorld.Build(host.Scene);
        host.Step(3);
        return (host, world);
    }

    /// <summary>
    /// Expects the world to be on the main menu, since it clicks that menu's button. The state is
    /// checked one frame after the click.
    /// </summary>
    private static void OpenSettings(HeadlessHost host, GameWorld world)
    {
        world.Screens.MainMenu.settingsButton!.OnClick.Invoke();
        host.Step();
        Assert.Equal(GameState.Settings, world.State);
    }

    [Fact]
    public void EveryPreference_IsAppliedAtOnce_AndIsBackAfterARestart()
    {
        var (host, world) = Launch();
        using (host)
        {
            OpenSettings(host, world);
            var p = world.Screens.Preferences;
            p.volumeSlider!.Value = 40f;
            p.sensitivitySlider!.Value = 150f;
            p.reducedMotionSwitch!.OnClick();
            p.frameRateSwitch!.OnClick();

            // The sliders hold percentages while the game uses factors: 40 gives a volume of 0.4,
            // and 150 gives a steering multiplier of 1.5.
            Assert.Equal(0.4f, p.MasterVolume, 5);
            Assert.Equal(1.5f, world.Player.sensitivityMultiplier!.Value, 5);
            Assert.True(p.ReducedMotion);
            Assert.True(p.frameRate!.ActiveSelf, "the frame-rate readout shows");
            Assert.Equal("VOLUME 40%", p.volumeLabel!.Text);
        }
        Settings.Save();

        (host, world) = Launch();
        using (host)
        {
            var p = world.Screens.Preferences;
            // These are the second world's own widgets and player, so matching values show that
            // the settings were read back and applied, not just kept by the first screen.
            Assert.Equal((40, 150, true, true), (p.VolumePercent, p.SensitivityPercent, p.ReducedMotion, p.ShowFrameRate));
            Assert.Equal(40f, p.volumeSlider!.Value);
            Assert.Equal(150f, p.sensitivitySlider!.Value);
            Assert.True(p.reducedMotionSwitch!.Enabled && p.frameRateSwitch!.Enabled, "the switches show the stored state");
            Assert.Equal(1.5f, world.Player.sensitivityMultiplier!.Value, 5);
            Assert.True(p.frameRate!.ActiveSelf);
        }
    }

    [Fact]
    public void TheSteeringSensitivity_ScalesHowFarAKeySteers()
    {
        // Plays a fresh run at the given sensitivity and returns how far three frames of the Right
        // key move the runner. Subtracting the starting position leaves only the steering. The
        // exact ratios checked below need a hold short enough that no limit on the sideways
        // position cuts the faster run short.
        float Steered(int percent)
        {
            var (host, world) = Launch();
            using (host)
            {
                world.Screens.Preferences.SetSensitivity(percent);
                host.Input.TapButton(Engine.Input.InputButton.Space);
                host.Step(2);
                float start = world.Player.horzPos;
                host.Input.PressButton(Engine.Input.InputButton.Right);
                host.Step(3);
                return world.Player.horzPos - start;
            }
        }

        Assert.Equal(2f * Steered(100), Steered(200), 4);
        Assert.Equal(0.5f * Steered(100), Steered(50), 4);
    }

    [Fact]
    public void ReducedMotion_StopsTheViewShake_TheColumnsSway_AndSlowsTheMenuOrbit()
    {
        var (host, world) = Launch();
        using (host)
        {
            var p = world.Screens.Preferences;
            var kick = HapticPattern.For(HapticType.HeavyImpact);
            Haptics.Nudge.Kick(kick, Time.UnscaledTimeSinceStart);
            host.Step(2);
            Assert.NotEqual(Vector3.Zero, Haptics.CameraOffset);

            // Clearing the kick leaves the shake as the only source, so the next check cannot pass
            // on what remains of the kick.
            Haptics.Nudge.Clear();
            Haptics.ShakeCamera(1f);
            host.Step();
            Assert.True(Haptics.CameraOffset != Vector3.Zero, "a hit shakes the view");

            p.SetReducedMotion(true);
            // Both sources are started again after the switch, so a zero offset cannot come from
            // effects that had simply run out.
            Haptics.Nudge.Kick(kick, Time.UnscaledTimeSinceStart);
            Haptics.ShakeCamera(1f);
            host.Step(2);
            Assert.Equal(Vector3.Zero, Haptics.CameraOffset);
            Assert.All(p.orbits, o => Assert.Equal(PlayerPreferences.ReducedOrbitScale, o.speedScale));
            // Assert.All passes on an empty collection, so these two checks keep the loops over
            // orbits and flights from proving nothing.
            Assert.NotEmpty(p.orbits);
            Assert.NotEmpty(p.flights);
            Assert.All(p.flights, f => Assert.False(f.gateBursts, "reduced motion stops the good gates' coin bursts"));
            Assert.False(p.hits!.flashes, "reduced motion stops the knock-off's flash");

            host.Tap(new Vector2(270f, 300f));
            host.Step();
            float largestTrail = 0f;
            // The largest offset over 300 frames is kept because a sway could be back at zero by
            // the last frame.
            for (int i = 0; i < 300; i++)
            {
                host.Step();
                largestTrail = MathF.Max(largestTrail, world.Stack.Transform.LocalPosition.Length());
            }
            Assert.True(largestTrail < 1e-4f, $"the column still trails the runner by {largestTrail}");
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheRunsCoinCounter_PulsesOnAGain_UnlessMotionIsReduced_AndCountsEitherWay(bool reducedMotion, bool pulses)
    {
        var (host, world) = Launch();
        using (host)
        {
            world.Screens.Preferences.SetReducedMotion(reducedMotion);
            host.Tap(new Vector2(270f, 300f));
            host.Step();
            var counter = world.Screens.InGame.Transform.Find("Contents/Coins")!;
            var ticker = counter.GameObject.GetComponentInChildren<CounterTicker>(includeInactive: true)!;
            var flights = counter.GameObject.GetComponent<CollectablesScreenspaceDestination>()!;

            world.Variables.CoinsCarried.Value += 40;
            // Called directly to report an arrival, so no coin has to be flown to the counter
            // first.
            flights.OnTravelComplete();
            // Starts at the normal scale of 1, so a counter that never swells ends at 1, below the
            // 1.05 threshold. Either the ticker's target or the whole counter may do the swelling,
            // so the larger scale counts.
            float largest = 1f;
            for (int i = 0; i < 40; i++)
            {
                host.Step();
                largest = MathF.Max(largest, MathF.Max(ticker.pulseTarget!.LocalScale.X, counter.LocalScale.X));
            }

            // Comparing the two booleans checks both cases: a swell must be seen when one is
            // expected and must be absent otherwise.
            Assert.True(pulses == largest > 1.05f, $"reduced motion {reducedMotion}: the counter swelled to {largest:0.00}");
            Assert.Equal(world.Variables.CoinsCarried.Value, ticker.shown);
        }
    }

    [Fact]
    public void ResetProgress_AsksFirst_ThenPutsTheLevelToTheFirstAndTheCoinsTo0_AndKeepsThePreferences()
    {
        // Stored before the launch, so the world starts with progress to lose.
        Settings.SetInt(StringConsts.LevelIndexKey, 3);
        Settings.SetInt(StringConsts.CollectablesCount, 500);
        var (host, world) = Launch();
        using (host)
        {
            var p = world.Screens.Preferences;
            p.SetVolume(30);
            OpenSettings(host, world);

            p.resetButton!.OnClick.Invoke();
            host.Step();
            Assert.True(p.IsConfirmingReset, "the reset asks first");
            Assert.Equal((3, 500), (Settings.GetInt(StringConsts.LevelIndexKey), Settings.GetInt(StringConsts.CollectablesCount)));

            // Esc answers no.
            host.Input.TapButton(Engine.Input.InputButton.Escape);
            host.Step();
            Assert.False(p.IsConfirmingReset);
            // Escape closes only the question; the settings screen itself stays open.
            Assert.Equal(GameState.Settings, world.State);
            Assert.Equal(3, Settings.GetInt(StringConsts.LevelIndexKey));

            p.resetButton.OnClick.Invoke();
            host.Step();
            p.confirmResetButton!.OnClick.Invoke();
            host.Step();
            Assert.Equal((0, 0), (Settings.GetInt(StringConsts.LevelIndexKey), Settings.GetInt(StringConsts.CollectablesCount)));
            // The running world's coin total must drop as well as the stored one.
            Assert.Equal(0, world.Variables.CoinTotal.Value);
            Assert.Equal(30, Settings.GetInt(PlayerPreferences.VolumeKey));

            world.Screens.Settings.closeSettingsButton!.OnClick.Invoke();
            host.Step(2);
            // Closing the settings must leave the first level on the menu, without a restart.
            Assert.Equal(world.Library.Names[0], world.Levels.CurrentLevelObject!.Name);
            Assert.Equal(GameState.MainMenu, world.State);
        }
    }

    [Fact]
    public void FullScreenAndQuit_ShowOnlyWithAWindow_AndAskItToSwitchAndToClose()
    {
        var (host, world) = Launch();
        using (host)
        {
            var p = world.Screens.Preferences;
            Assert.False(p.fullscreenRow!.ActiveSelf, "no window, no full-screen switch");
            Assert.False(p.quitButton!.GameObject.ActiveSelf, "no window, no quit");

            bool fullscreen = false, quit = false;
            // The two locals play the window: the delegates read its state, toggle it and ask it
            // to close. Both controls must show at once, before another frame.
            p.ConnectWindow(() => fullscreen, () => fullscreen = !fullscreen, () => quit = true);
            Assert.True(p.fullscreenRow.ActiveSelf && p.quitButton.GameObject.ActiveSelf);
            OpenSettings(host, world);
            p.fullscreenSwitch!.OnClick();
            Assert.True(fullscreen);
            fullscreen = false; // F11 switched back: the switch follows the window
            host.Step();
            Assert.False(p.fullscreenSwitch.Enabled);
            p.quitButton.OnClick.Invoke();
            Assert.True(quit);
        }
    }
}
