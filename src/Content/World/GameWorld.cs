using System.Numerics;
using CoinTower.Authoring.Track;
using CoinTower.Content.Items;
using CoinTower.Content.Screens;
using CoinTower.Content.Levels;
using CoinTower.Engine;
using CoinTower.Engine.Physics;
using CoinTower.Engine.Rendering;
using CoinTower.Engine.Rendering.Meshes;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.UI;
using CoinTower.Game.Camera;
using CoinTower.Game.Character;
using CoinTower.Game.Core;
using CoinTower.Game.Data;
using CoinTower.Game.Feedback;
using CoinTower.Game.Run;
using CoinTower.Game.Stack;
using CoinTower.Game.UI;
using CoinTower.Plugins.Cameras;
using Camera = CoinTower.Engine.Rendering.Camera;

namespace CoinTower.Content.World;

/// <summary>
/// The game's one persistent scene, top to bottom: the managers, the player with its coin column and runner,
/// the cameras, the screens and their effects, the sun and the meadow; the levels come from the level files.
/// Everything is built under a switched-off root and switched on at the end, so every creation callback runs
/// before any start, as when a scene starts.
/// </summary>
public sealed class GameWorld
{
    /// <summary>Coins the column starts each level with.</summary>
    public const int StartingCoins = 5;

    private GameWorld(Scene scene, LevelLibrary library)
    {
        Scene = scene;
        Library = library;
    }

    public Scene Scene { get; }
    public LevelLibrary Library { get; }
    public GameVariables Variables { get; } = new();
    public TrackObjectKit Kit { get; } = new();
    public GameObject Root { get; private set; } = null!;
    public GameStateManager StateMachine { get; private set; } = null!;
    public LevelManager Levels { get; private set; } = null!;
    public LevelFileReloader Reloader { get; private set; } = null!;
    public PlayerMovement Player { get; private set; } = null!;
    public CoinStack_Jellified Stack { get; private set; } = null!;
    public CollectablesManager Collectables { get; private set; } = null!;
    public GameScreens Screens { get; private set; } = null!;
    public Camera MainCamera { get; private set; } = null!;

    public GameState State => StateMachine.GameState;

    /// <summary>
    /// The layers no camera may see the runner through or stand inside: the road, the obstacles, the posts and the
    /// finish stairs. Triggers (gates, pick-ups) are never obstacles.
    /// </summary>
    public int CameraObstacles => LayerMask.Of(0).Value | Kit.Layers.StackSensorMask.Value;

    /// <summary>Metres every camera keeps from those obstacles: past the corners of its near plane, so it never cuts into one.</summary>
    public const float CameraClearance = 0.6f;

    /// <summary>Builds the world into <paramref name="scene"/> (made current) with the levels of <paramref name="levelsFolder"/>.</summary>
    public static GameWorld Build(Scene scene, string? levelsFolder = null)
    {
        Scene.Current = scene;
        var kit = new TrackObjectKit();
        kit.Layers.Configure();
        var library = new LevelLibrary(levelsFolder ?? LevelLibrary.DefaultFolder, LevelBuilder(kit));
        library.Register();

        var world = new GameWorld(scene, library);
        world.Assemble();
        return world;
    }

    /// <summary>
    /// How the game makes a level template from a level file: the track objects of <paramref name="kit"/>, the
    /// road (baked or generated), the roadside, the finish and its stairs.
    /// </summary>
    public static LevelTemplateBuilder LevelBuilder(TrackObjectKit kit)
    {
        var roadMaterial = new Material("Road", new Color(0.97f, 0.93f, 0.88f));
        var roadside = new Roadside();
        return new LevelTemplateBuilder(TrackItems.Catalog(kit))
        {
            RoadBuilder = (data, path) => ReceivingOnly(TrackRoad.Create(path, data.TrackMesh is { } mesh ? TrackMeshFormat.Read(mesh) : null, roadMaterial)),
            FinishBuilder = (data, path) => FinishAndStairs(kit, data, path),
            SceneryBuilder = roadside.Build,
        };
    }

    /// <summary>
    /// Gives <paramref name="road"/> the drawing part its builder fills, set to take shadows without casting one: the
    /// road lies on its bank with nothing under it to shade, and drawing it into the sun's depth map was a large
    /// share of that pass (the bank, the curbs and the meadow do not cast either).
    /// </summary>
    private static GameObject ReceivingOnly(GameObject road)
    {
        var surface = GameObject.CreateTemplate(MeshBuilder.ProceduralChildName);
        surface.Transform.SetParent(road.Transform, false);
        surface.AddComponent<MeshRenderer>().CastShadows = false;
        return road;
    }

    private void Assemble()
    {
        Root = new GameObject("Game");
        Root.SetActive(false);
        var v = Variables;

        Scenery.Build(Part("Scenery").Transform);

        // The flow: the state machine with its two masks, the tap gate, the level list and the reset on load.
        StateMachine = Add<GameStateManager>("Game state");
        StateMachine.userInputAllowedStates = GameState.Gameplay;
        StateMachine.playerMovementAllowedStates = GameState.Gameplay | GameState.FinishGameplay;
        Add<InputManager>("Input");
        var reinitialization = Add<ReinitializationManager>("Reinitialization");
        Levels = Add<LevelManager>("Levels");
        Levels.levels = Library.CreateLevels();
        Levels.levelIndex = v.LevelIndex;
        Levels.loopFromIndex = 2;
        // The next level is read and built in the background while this one is played, so NEXT only places it.
        Levels.loadAsync = true;
        Levels.LevelLoadedCallback.Add(reinitialization, static r => r.OnLevelLoaded());
        // The level's own clock, from the tap that starts the run: what moves on the track moves by it.
        Add<Game.Track.LevelClock>("Level clock");
        // A level file changed on disk while the game runs plays its new contents (at once on the menu).
        Reloader = Add<LevelFileReloader>("Level file reloader");
        Reloader.library = Library;
        Reloader.levels = Levels;
        Reloader.stateMachine = StateMachine;
        var progress = Add<LevelProgress>("Level progress");
        progress.levelProgress = v.LevelProgress;
        progress.distanceTravelled = v.Distance;
        Add<ObjectPoolsManager>("Pools");
        var steering = Add<ScreenSpaceMouseMove>("Steering");
        steering.mouseSensitivity = v.MouseSensitivity;
        // Keys steer as a drag of 0.9 of a 540-wide window per second did: 0.9 × 1080 × 0.006 × 30 / 60 road widths.
        steering.keySteerSpeed = 2.916f;

        BuildPlayer();

        Add<ClimbedStairsCounter>("Stairs counter").output = v.StairsClimbed;
        Collectables = Add<CollectablesManager>("Collectables");
        Collectables.collectedTotal = v.CoinTotal;
        Collectables.stackCoinsCount = v.CoinsCarried;
        Collectables.stairsClimbed = v.StairsClimbed;
        Collectables.atFinish = v.AtFinish;

        // Feedback: haptics with their settings, sounds, the analytics reports and the effects clean-up.
        var vibro = Add<VibroManager>("Vibration");
        var haptics = vibro.GameObject.AddComponent<VibroManagerHelper>();
        haptics.iosSettings = haptics.androidSettings = new VibroSettings { Name = "Haptics" };
        var sounds = Add<SoundManager>("Sounds");
        Add<AnalyticsManager>("Analytics");
        Add<EffectsManager>("Effects");
        var hits = Add<HitFeedback>("Hit feedback");

        BuildCameras();

        Screens = GameScreens.Build(v.Screens, Root.Transform);
        ConnectPreferences();
        sounds.toggle = Screens.Sound;
        vibro.toggle = Screens.Vibration;
        AddScreenEffects();
        AddHitFlash(hits);

        Root.SetActive(true);
    }

    /// <summary>The settings' preferences reach the steering, the column's sway and the menu's orbit.</summary>
    private void ConnectPreferences()
    {
        var preferences = Screens.Preferences;
        Player.sensitivityMultiplier = new FloatVariable { Name = "Steering sensitivity", value = 1f };
        preferences.steeringSensitivity = Player.sensitivityMultiplier;
        foreach (var sway in Stack.GameObject.GetComponents<FakeBobbing>()) preferences.sways.Add(sway);
        Scene.FindObjectsByType(preferences.orbits, includeInactive: true);
        Scene.FindObjectsByType(preferences.counters, includeInactive: true);
    }

    private void BuildPlayer()
    {
        var v = Variables;
        Player = Add<PlayerMovement>("Player");
        Player.forwardSpeed = v.ForwardSpeed;
        Player.distanceTravelled = v.Distance;
        Player.sidewaysSpeed = 30f;
        Player.roadHalfWidth = 1.75f;
        Kit.AddPlayerBody(Player.GameObject);
        // Posts standing beside the runner stop its sideways offset with the column's side on their face.
        Kit.FitSideSensor(Player);

        // The runner's rigid parts become one skinned mesh on its skeleton: one draw instead of dozens.
        var runnerTemplate = RunnerCharacter.CreateTemplate();
        if (runnerTemplate.GetComponent<Engine.Animation.HumanSkeleton>() is { } skeleton) SkinnedPartsCombiner.Combine(skeleton);
        var runner = Scene.Instantiate(runnerTemplate, Root.Transform);
        runner.Name = "Runner";
        Stack = Kit.AddCoinStack(Player.GameObject, runner.Transform, v.CoinsCarried, initialCoins: StartingCoins);
        ColumnPulses.AddTo(Stack.coinTemplate!);
        Stack.GameObject.AddComponent<ColumnPulses>().stack = Stack;

        // The column trails a hand's width behind the runner's feet while it runs, and rocks to and fro when
        // it stops at the top of the stairs. The threshold is well under one frame of running at any frame rate.
        var sway = Stack.GameObject.AddComponent<FakeBobbing>();
        sway.movedDeltaFrom = Player.Transform;
        sway.bobbingTarget = Stack.Transform;
        sway.chargeThresholdDelta = 0.02f;
        sway.spring.maxAngle = 0.2f;
        sway.lerp = 6f;
        Levels.LevelLoadedCallback.Add(sway, static s => s.Settle());

        var lose = Add<PlayerLoseCondition>("Lose condition");
        lose.stack = Stack;
        lose.animatedDeath = v.AnimatedDeath;
        lose.playerDeath = new PlayerDeath
        {
            ragdollManager = runner.GetComponent<RagdollManager>(),
            point = new Vector3(0f, 0.3f, 0f),
            force = new Vector3(0f, 220f, 320f),
            radius = 0.6f,
        };
        var animations = Add<AnimatorManager>("Animator control");
        animations.animator = runner.GetComponent<Engine.Animation.Animator>();

        // The runner holds its arms out to balance while the player steers, and lets them fall soon after; every
        // level load starts it with its arms down.
        var balance = runner.AddComponent<IKWeightManager>();
        balance.iKManager = runner.GetComponent<IKManager>();
        balance.playerMovement = Player;
        balance.animatorManager = animations;
    }

    private void BuildCameras()
    {
        var main = Part("Main Camera");
        MainCamera = main.AddComponent<Camera>();
        MainCamera.FieldOfView = 58f;
        MainCamera.FarClipPlane = 260f;
        var director = main.AddComponent<CameraDirector>();
        director.DefaultBlend = 0.6f;

        // The run: from behind and above the column's base, which climbs the stairs, looking at the runner on top;
        // the framing lifts the camera and its aim as the column grows.
        var run = Part("Run camera").AddComponent<CameraView>();
        run.Follow = Stack.tail!.Transform;
        run.LookAt = Stack.character ?? Player.Transform;
        run.LookAtOffset = new Vector3(0f, -0.4f, 2f);
        run.AimDamping = 0.15f;
        run.ObstacleMask = CameraObstacles;
        run.ObstaclePadding = CameraClearance;
        var runBody = run.GameObject.AddComponent<OrbitFollow>();
        runBody.FollowOffset = new Vector3(0f, 5.2f, -6.8f);
        runBody.Damping = new Vector3(0.25f, 0.35f, 0.15f);
        var framing = run.GameObject.AddComponent<ColumnFraming>();
        framing.body = runBody;
        framing.view = run;
        framing.coins = Variables.CoinsCarried;
        // Fast strips widen the view and lean the column back; sticky ones the other way.
        var feel = run.GameObject.AddComponent<SpeedFeel>();
        feel.player = Player;
        feel.view = run;
        feel.sway = Stack.GetComponent<FakeBobbing>();

        // The main menu: from behind and above the runner, swaying slowly either side of the road, so the runner,
        // its column and the road ahead stay in view in every window shape.
        var menuObject = Part("Menu camera");
        var menuState = menuObject.AddComponent<ActiveStateFromGameState>();
        menuState.activeState = GameState.MainMenu | GameState.Settings;
        var menuView = Part("Menu view", menuObject.Transform);
        var menu = menuView.AddComponent<CameraView>();
        menu.Priority = 20;
        menu.ObstacleMask = CameraObstacles;
        menu.ObstaclePadding = CameraClearance;
        menu.Follow = Player.Transform;
        menu.LookAt = Player.Transform;
        // Looking well above the runner, so it stands in the quarter of the screen between the level pill and
        // the hints below it (the screen's 0.25..0.40 from the bottom, whatever its shape).
        menu.LookAtOffset = new Vector3(0f, 3.8f, 0f);
        var menuBody = menuView.AddComponent<OrbitFollow>();
        menuBody.FollowOffset = new Vector3(0f, 6f, -13f);
        menuBody.Binding = OrbitBinding.LockToTargetHeading;
        var orbit = menuView.AddComponent<OrbitCameraRotation>();
        orbit.cameraView = menu;
        orbit.orbitFollow = menuBody;
        orbit.rotationSpeed = -8f;
        orbit.swing = 28f;

        // The end of a level: the failure cameras (one for each kind of death) and the victory framing.
        var runner = Stack.character ?? Player.Transform;
        var hips = runner.GameObject.GetComponent<Engine.Animation.HumanSkeleton>()?.GetBone(Engine.Animation.HumanBodyBones.Hips) ?? runner;
        var failed = Part("Failure cameras");
        var failedState = failed.AddComponent<ActiveStateFromGameState>();
        failedState.activeState = GameState.LevelFailed;
        FailureCamera(failed.Transform, failedState, "Animated death camera", animated: true, runner, new Vector3(3.6f, 2.0f, -3.4f));
        // The ragdoll camera frames the thrown runner and the spilled coins together, following a point between them.
        var focus = Part("Failure focus");
        var ragdollView = FailureCamera(failed.Transform, failedState, "Ragdoll death camera", animated: false, focus.Transform, new Vector3(1.5f, 6f, -8f));
        var thrown = focus.AddComponent<FailureFraming>();
        thrown.runner = hips;
        thrown.spill = Player.Transform;
        thrown.view = ragdollView;
        thrown.body = ragdollView.Body;

        var victory = Part("Victory camera");
        victory.AddComponent<ActiveStateFromGameState>().activeState = GameState.LevelComplete;
        var victoryView = Part("Victory view", victory.Transform);
        // In front of the runner and well above it, so the line of sight clears the steps rising ahead; looking
        // above its head, so it stands below the score card.
        var cheer = Stage(victoryView, runner, new Vector3(1.6f, 6f, 6.5f), OrbitBinding.LockToTargetHeading);
        cheer.LookAtOffset = new Vector3(0f, 3.1f, 0f);
        cheer.BlendIn = 1.2f;
    }

    private CameraView FailureCamera(Transform group, ActiveStateFromGameState state, string name, bool animated, Transform target, Vector3 offset)
    {
        var go = Part(name, group);
        var chooser = go.AddComponent<LevelFailedCamera>();
        chooser.stateManager = state;
        chooser.animatedDeath = Variables.AnimatedDeath;
        chooser.activeOnAnimatedDeath = animated;
        var view = Stage(go, target, offset, OrbitBinding.LockToTargetHeading);
        // Both look above their target, so the runner lies below the failure message and above the button.
        view.LookAtOffset = new Vector3(0f, 1.6f, 0f);
        return view;
    }

    /// <summary>A camera view on <paramref name="go"/> that shows over the run camera, placed by <paramref name="offset"/> from <paramref name="target"/>.</summary>
    private CameraView Stage(GameObject go, Transform target, Vector3 offset, OrbitBinding binding)
    {
        var view = go.AddComponent<CameraView>();
        view.Priority = 30;
        view.ObstacleMask = CameraObstacles;
        view.ObstaclePadding = CameraClearance;
        view.Follow = target;
        view.LookAt = target;
        view.AimDamping = 0.2f;
        var body = go.AddComponent<OrbitFollow>();
        body.FollowOffset = offset;
        body.Binding = binding;
        body.Damping = new Vector3(0.4f);
        return view;
    }

    /// <summary>
    /// The knock-off's flash: a warm full-screen tint, clear until a hit, first in the run's screen's contents so
    /// the HUD stays over it (the screen shows and hides its first child, so the tint goes inside it).
    /// </summary>
    private void AddHitFlash(HitFeedback hits)
    {
        if (Screens.InGame.Transform.Find("Contents")?.GameObject.GetComponent<RectTransform>() is not { } contents) return;
        var tint = UIStyle.Fill("Hit flash", contents);
        tint.Transform.SetAsFirstSibling();
        hits.flash = UIStyle.Paint(tint, new Color(1f, 0.35f, 0.25f, 0f));
        Screens.Preferences.hits = hits;
    }

    private void AddScreenEffects()
    {
        var inGame = Screens.InGame.Transform.Find("Contents/Coins");
        if (inGame?.GameObject.GetComponent<RectTransform>() is { } counter)
        {
            UIEffects.AddCoinFlights(counter);
            Screens.Preferences.flights.Add(counter.GameObject.GetComponent<CollectablesFlightSource>()!);
        }

        var complete = Screens.LevelComplete.Transform;
        if (complete.Find("Contents/Coin total")?.GameObject.GetComponent<RectTransform>() is { } total
            && complete.GetComponentInChildren<RectTransform>(includeInactive: true) is { } origin)
        {
            var done = new ParameterlessGameEvent { Name = "Reward burst done" };
            UIEffects.AddRewardBurst(origin, total, Collectables, done);
        }

        var bubbles = RectTransform.Create("Score bubbles", Screens.Canvas.RectTransform);
        bubbles.Stretch();
        var score = UIEffects.AddScoreBubbles(bubbles);
        score.GameObject.GetComponent<TextBubblesManager>()!.camera = MainCamera;

        // The canvas's last child, so a new best's pieces fall over the complete screen's card and dimmed view.
        UIEffects.AddNewBestConfetti(Screens.Canvas.RectTransform, Stack.character ?? Player.Transform);
    }

    /// <summary>The finish line at the level's finish distance and the stairs just after it.</summary>
    private static GameObject? FinishAndStairs(TrackObjectKit kit, LevelData data, Plugins.Splines.SplinePath path)
    {
        if (data.Finish is not { } finishData) return null;
        var group = GameObject.CreateTemplate("Finish and stairs");
        var finish = kit.FinishLine(data.Track.Width);
        FinishConfetti.AddTo(finish, data.Track.Width);
        finish.GetComponent<Finish>()!.distanceAlongPath = finishData.Distance;
        LevelTemplateBuilder.Place(finish.Transform, path, finishData.Distance, 0f);
        finish.Transform.SetParent(group.Transform, true);
        if (data.Stairs is { } stairsData)
        {
            var step = new Vector3(data.Track.Width, stairsData.CoinsPerStep * TrackItems.CoinStep, stairsData.StepDepth);
            var stairs = kit.Stairs(stairsData.Multipliers, step, step with { Z = stairsData.StepDepth * StairsData.TopStepDepths });
            LevelTemplateBuilder.Place(stairs.Transform, path, finishData.Distance + StairsData.StartPastFinish, 0f);
            stairs.Transform.SetParent(group.Transform, true);
        }
        return group;
    }

    private T Add<T>(string name) where T : Behaviour, new() => Part(name).AddComponent<T>();

    private GameObject Part(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent ?? Root.Transform, false);
        return go;
    }
}
