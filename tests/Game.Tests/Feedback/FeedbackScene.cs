using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Feedback;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;
using CoinTower.Plugins.Haptics;

namespace CoinTower.Game.Tests.Feedback;

/// <summary>A state machine whose state a test sets directly.</summary>
public sealed class StateSwitch : GameStateManagerBase
{
    public void Enter(GameState state) => GameState = state;
}

/// <summary>
/// The feedback object as the game authors it (vibration manager and its rules, the sound manager), the
/// settings screen's two switches with their buttons, and a state machine to set the state. It records every
/// haptic played and every sound heard. Built under an inactive root and switched on at once, so the
/// managers' creation callbacks run before the switches start, as in the game.
/// </summary>
public sealed class FeedbackScene : IDisposable
{
    public FeedbackScene(bool consoleOutput = false, VibroSettings? settings = null, bool withToggles = true, bool announcedSwitches = false)
    {
        Host = new HeadlessHost();
        Log = Engine.Diagnostics.Log.Capture();
        Haptics.Played.Add(Played.Add);
        GameSounds.Played.Add((effect, pitch) => Heard.Add((effect, pitch)));

        var root = new GameObject("Scene");
        root.SetActive(false);
        States = Part<StateSwitch>(root, "Game state");

        if (withToggles)
        {
            // As the settings screen builds them: a button, its announcer (when asked for), then the switch.
            VibrationSwitch = Switch<VibrationToggle>(root, "Vibration switch", announcedSwitches);
            SoundSwitch = Switch<SoundsToggle>(root, "Sound switch", announcedSwitches);
        }

        var feedback = new GameObject("Feedback");
        feedback.Transform.SetParent(root.Transform);
        Vibro = feedback.AddComponent<VibroManager>();
        Vibro.toggle = VibrationSwitch;
        Rules = feedback.AddComponent<VibroManagerHelper>();
        Rules.androidSettings = settings ?? new VibroSettings { Name = "Haptics" };
        Rules.consoleOutput = consoleOutput;
        Sound = feedback.AddComponent<SoundManager>();
        Sound.toggle = SoundSwitch;

        root.SetActive(true);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public StateSwitch States { get; }
    public VibrationToggle? VibrationSwitch { get; }
    public SoundsToggle? SoundSwitch { get; }
    public VibroManager Vibro { get; }
    public VibroManagerHelper Rules { get; }
    public SoundManager Sound { get; }
    public List<HapticType> Played { get; } = new();
    public List<(SoundEffect effect, float pitch)> Heard { get; } = new();

    public IEnumerable<SoundEffect> HeardEffects => Heard.Select(h => h.effect);

    /// <summary>A button that announces its clicks with the given flags, started and ready to click.</summary>
    public Button MakeButton(bool vibro, bool sound)
    {
        var go = new GameObject("Button");
        var button = go.AddComponent<Button>();
        var raiser = go.AddComponent<ButtonClickedEventRaiser>();
        raiser.vibro = vibro;
        raiser.sound = sound;
        Host.Step();
        return button;
    }

    /// <summary>Announces a coin stack operation, as the stack does after applying one.</summary>
    public static void RaiseOperationPerformed(int before, int after, bool isMultiplier)
    {
        var operation = new GameObject(isMultiplier ? "Gate" : "Pick-up").AddComponent<Collectable>();
        CoinStack_Jellified.OperationPerformedEvent.Raise(before, after, operation, isMultiplier);
    }

    /// <summary>Announces coins knocked off by an obstacle or a stair step, as the stack does.</summary>
    public static void RaiseObstacleCollision(int before, int after)
        => CoinStack_Jellified.HeightBasedObstacleCollisionEvent.Raise(before, after);

    private static T Switch<T>(GameObject root, string name, bool announced) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform);
        go.AddComponent<Button>();
        if (announced) go.AddComponent<ButtonClickedEventRaiser>();
        return go.AddComponent<T>();
    }

    private static T Part<T>(GameObject root, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform);
        return go.AddComponent<T>();
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
