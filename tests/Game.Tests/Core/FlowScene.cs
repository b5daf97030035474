using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Resources;
using System.Numerics;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;

namespace CoinTower.Game.Tests.Core;

/// <summary>A shared list that survives cloning (data assets are shared), so templates can report into it.</summary>
public sealed class Journal : DataAsset
{
    public List<string> Lines = new();
}

/// <summary>Sits in a level template; on creation it notes its level and how many other levels are still alive.</summary>
public sealed class LevelMarker : Behaviour
{
    public Journal? journal;
    public string label = "";

    protected override void Awake()
    {
        var others = new List<LevelMarker>();
        GameObject.Scene!.FindObjectsByType(others, includeInactive: true);
        journal?.Lines.Add($"awake {label}, other levels alive: {others.Count - 1}");
    }
}

/// <summary>Stands in for a screen or a state binder: queues its subscription on the state machine's initialisation.</summary>
public sealed class StateListener : Behaviour
{
    [Runtime] public readonly List<GameStateChange> Changes = new();

    protected override void Awake()
        => Manager<GameStateManagerBase>.ExecuteAfterInitialization(() => GameStateManagerBase.GameStateChangedEvent.Add(Changes.Add));
}

/// <summary>
/// The game's flow on a headless host: the managers, the tap surface and a few level templates in the
/// resource store under "Levels/Level 1", "Levels/Level 2", … Built under an inactive root and switched on
/// by <see cref="Start"/>, as a scene starts: every creation callback, then the starts in child order.
/// </summary>
public sealed class FlowScene : IDisposable
{
    public FlowScene(int levelCount = 2, bool stateMachineFirst = true, int storedLevelIndex = -1)
    {
        Host = new HeadlessHost();
        Log = Engine.Diagnostics.Log.Capture();
        if (storedLevelIndex >= 0) Engine.Storage.Settings.SetInt("LevelIndex", storedLevelIndex);

        Journal = new Journal();
        LevelIndex = new IntVariable { Name = "Level index" };
        Levels = new Levels { Name = "Test levels", folder = "Content/Levels" };
        for (int i = 1; i <= levelCount; i++)
        {
            Levels.levelNames!.Add($"Level {i}");
            ResourceStore.Register($"Levels/Level {i}", MakeLevelTemplate($"Level {i}", 100f * i));
        }

        // The tap surface covers the whole screen, as the main menu's does.
        var canvas = Canvas.Create();
        var surface = RectTransform.Create("Tap surface", canvas.RectTransform);
        surface.Stretch();
        surface.GameObject.AddComponent<Image>().Color = Engine.Color.Clear;
        Tap = surface.GameObject.AddComponent<MainMenuTap>();

        Root = new GameObject("Scene");
        Root.SetActive(false);
        if (stateMachineFirst) StateMachine = AddPart<GameStateManager>("Game state");
        InputGate = AddPart<InputManager>("Input");
        Reinitialization = AddPart<ReinitializationManager>("Reinitialization");
        LevelManager = AddPart<LevelManager>("Levels");
        Listener = AddPart<StateListener>("Screen");
        if (!stateMachineFirst) StateMachine = AddPart<GameStateManager>("Game state");

        StateMachine!.userInputAllowedStates = GameState.Gameplay;
        StateMachine.playerMovementAllowedStates = GameState.Gameplay | GameState.FinishGameplay;
        LevelManager.levels = Levels;
        LevelManager.levelIndex = LevelIndex;
        LevelManager.LevelLoadedCallback.Add(Reinitialization, static r => r.OnLevelLoaded());
        LevelManagerBase.LevelLoadedEvent.Add(Loaded.Add);
    }

    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public Journal Journal { get; }
    public Levels Levels { get; }
    public IntVariable LevelIndex { get; }
    public GameObject Root { get; }
    public GameStateManager StateMachine { get; }
    public InputManager InputGate { get; }
    public ReinitializationManager Reinitialization { get; }
    public LevelManager LevelManager { get; }
    public MainMenuTap Tap { get; }
    public StateListener Listener { get; }

    /// <summary>Every level announced by the level-loaded event, in order.</summary>
    public List<Level> Loaded { get; } = new();

    public GameState State => StateMachine.GameState;

    public Level CurrentLevel => LevelManager.CurrentLevelObject!.GetComponent<Level>()!;

    public GameObject MakeLevelTemplate(string label, float finishDistance)
    {
        var template = GameObject.CreateTemplate(label + " template");
        template.AddComponent<Level>();
        var marker = template.AddComponent<LevelMarker>();
        marker.journal = Journal;
        marker.label = label;
        var finish = GameObject.CreateTemplate("Finish");
        finish.AddComponent<Finish>().distanceAlongPath = finishDistance;
        finish.Transform.SetParent(template.Transform);
        return template;
    }

    /// <summary>Adds a part to the (still inactive) scene; its callbacks run when the scene starts.</summary>
    public T AddPart<T>(string name) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Root.Transform);
        var part = go.AddComponent<T>();
        return part;
    }

    /// <summary>Switches the scene on and runs its first frame, in which the managers start and the first level loads.</summary>
    public FlowScene Start()
    {
        Root.SetActive(true);
        Host.Step();
        return this;
    }

    /// <summary>A scripted tap in the middle of the screen (on the tap surface), then one frame.</summary>
    public void TapToStart()
    {
        Host.Tap(new Vector2(270f, 480f));
        Host.Step();
    }

    /// <summary>Plays the scene into <paramref name="state"/> along the game's own transitions.</summary>
    public FlowScene DriveTo(GameState state)
    {
        switch (state)
        {
            case GameState.MainMenu:
                break;
            case GameState.Gameplay:
                TapToStart();
                break;
            case GameState.FinishGameplay:
                DriveTo(GameState.Gameplay);
                CurrentLevel.GetComponentInChildren<Finish>()!.OnCollisionWithPlayer();
                break;
            case GameState.LevelComplete:
                DriveTo(GameState.FinishGameplay);
                PlayerLoseCondition.RaisePlayerDied();
                break;
            case GameState.LevelFailed:
                DriveTo(GameState.Gameplay);
                PlayerLoseCondition.RaisePlayerDied();
                break;
            case GameState.Settings:
                MainMenuUI.RaiseSettingsButtonClicked();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "The game has no way into this state.");
        }
        Assert.Equal(state, State);
        return this;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
