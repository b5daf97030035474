using System.Numerics;
using CoinTower.Content.Autopilot;
using CoinTower.Content.Items;
using CoinTower.Content.Levels;
using CoinTower.Content.World;
using CoinTower.Editor.Document;
using CoinTower.Editor.Verdict;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Input;
using CoinTower.Engine.Scenes;
using CoinTower.Game.Core;
using Camera = CoinTower.Engine.Rendering.Camera;

namespace CoinTower.Editor.View;

/// <summary>
/// The level editor at work on one <see cref="LevelDocument"/>, inside a scene: the level drawn as the game builds
/// it (rebuilt after every change, live while a drag goes on), the free camera (<see cref="OrbitCamera"/>), the
/// authoring overlay (<see cref="Lines"/>, <see cref="Markers"/>), the panels (<see cref="Widgets"/>) and the
/// autopilot's verdict, planned off the main thread (<see cref="VerdictWorker"/>). It reads the engine's input
/// (<see cref="Pointer"/>, <see cref="Controls"/>) once a frame through its <see cref="EditorView"/> behaviour, so
/// a scripted input source drives it in tests as the window's drives it on a desk. The host draws what it lists,
/// plays the level when <see cref="PlayRequest"/> is set, and asks <see cref="RequestClose"/> before closing.
/// </summary>
public sealed partial class EditorSession : IDisposable
{
    private readonly LevelTemplateBuilder _builder;
    private readonly TrackObjectKit _kit;
    private readonly TrackSurvey _survey = new();
    private readonly List<OverlayLine> _lines = new();
    private readonly List<OverlayMarker> _markers = new();
    private readonly List<PanelWidget> _widgets = new();
    private readonly Dictionary<int, int> _shownItems = new();
    private Scene? _scene;
    private GameObject? _root;
    private GameObject? _levelObject;
    private Camera? _camera;
    private int _builtVersion = -1;
    private int _requestedVersion = -1;

    public EditorSession(LevelDocument document, OrbitCamera? view = null)
    {
        Document = document;
        _kit = new TrackObjectKit();
        _builder = GameWorld.LevelBuilder(_kit);
        View = view ?? FramedView(document);
        // Measured as the game's autopilot measures: with the coin column's sensor and the runner's body.
        _survey.ObstacleLayers = _kit.Layers.StackSensorMask;
        _survey.ColumnHalfWidth = TrackObjectKit.ColumnWidth * 0.5f;
        _survey.ColumnHalfDepth = TrackObjectKit.ColumnDepth * 0.5f;
        Status = document.Exists ? $"Opened {Path.GetFileName(document.Path)}." : $"New level {Path.GetFileName(document.Path)}: a straight track; save with Ctrl+S.";
    }

    public LevelDocument Document { get; }

    public OrbitCamera View { get; }

    public VerdictWorker Worker { get; } = new();

    /// <summary>The newest verdict of the autopilot (it may lag a change by a few frames).</summary>
    public RouteVerdict? Verdict => Worker.Latest;

    /// <summary>The last thing the editor has to say (saved, undone, why something could not be done).</summary>
    public string Status { get; private set; }

    /// <summary>The palette's kind waiting to be placed by the next click on the road; null when none is.</summary>
    public string? ArmedKind { get; private set; }

    /// <summary>Set when the level is to be played: metres along the track to start from (0 from the start). The host clears it.</summary>
    public float? PlayRequest { get; set; }

    /// <summary>True while the "unsaved changes" question is up.</summary>
    public bool AskingToClose { get; private set; }

    /// <summary>True once the editor may close (nothing unsaved, or the user said so).</summary>
    public bool CloseConfirmed { get; private set; }

    /// <summary>Whether the best route is drawn on the road.</summary>
    public bool ShowRoute { get; set; } = true;

    public IReadOnlyList<OverlayLine> Lines => _lines;

    public IReadOnlyList<OverlayMarker> Markers => _markers;

    public IReadOnlyList<PanelWidget> Widgets => _widgets;

    /// <summary>The box being dragged out for a selection, in screen pixels from the top-left; null when none is.</summary>
    public (Vector2 From, Vector2 To)? SelectionBox { get; private set; }

    /// <summary>Milliseconds the last rebuild of the shown level took (template, instance and survey).</summary>
    public double RebuildMilliseconds { get; private set; }

    /// <summary>The editor's camera in the scene.</summary>
    public Camera? Camera => _camera;

    /// <summary>The level as built in the scene.</summary>
    public GameObject? LevelObject => _levelObject;

    /// <summary>The window's title: the file, and whether it has unsaved changes or problems.</summary>
    public string Title
    {
        get
        {
            string title = $"Coin Tower editor - {Path.GetFileName(Document.Path)}";
            if (Document.IsDirty) title += " - unsaved changes";
            int problems = Document.Problems.Count;
            if (problems > 0) title += $" - {problems} problem{(problems == 1 ? "" : "s")}";
            return title;
        }
    }

    /// <summary>Builds the editor's part of <paramref name="scene"/>: sun and meadow, the camera, the level, and the behaviour that runs the editor.</summary>
    public void Build(Scene scene)
    {
        _scene = scene;
        _builtVersion = -1;
        _requestedVersion = -1;
        _levelObject = null;
        var previous = Scene.Current;
        Scene.Current = scene;
        try
        {
            // The game fogs what is 40 m off; a designer looks at a whole track from farther away.
            Engine.Rendering.RenderSettings.FogStart = 250f;
            Engine.Rendering.RenderSettings.FogEnd = 900f;
            Engine.Rendering.RenderSettings.ShadowDistance = 80f;
            _root = new GameObject("Editor");
            Scenery.Build(_root.Transform);
            var cameraObject = new GameObject("Editor Camera");
            cameraObject.Transform.SetParent(_root.Transform, false);
            _camera = cameraObject.AddComponent<Camera>();
            _camera.FieldOfView = 50f;
            _camera.FarClipPlane = 800f;
            _camera.IsMainCamera = true;
            View.Apply(_camera);
            _root.AddComponent<EditorView>().session = this;
            RebuildLevel();
        }
        finally
        {
            Scene.Current = previous;
        }
    }

    /// <summary>One frame of the editor: input, then the level rebuilt if it changed, the verdict asked for, the overlay and panels laid out.</summary>
    public void Frame()
    {
        HandleInput();
        if (Document.Version != _builtVersion) RebuildLevel();
        if (_camera is not null) View.Apply(_camera);
        LayOut();
    }

    /// <summary>Asks to close: true when the editor may close now; otherwise the question about unsaved changes is shown.</summary>
    public bool RequestClose()
    {
        if (CloseConfirmed || !Document.IsDirty) return CloseConfirmed = true;
        AskingToClose = true;
        return false;
    }

    /// <summary>Saves the level (Ctrl+S), saying how it went.</summary>
    public void Save()
    {
        try
        {
            Status = Document.Save().Describe();
            Log.Info(Status);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status = $"Could not save {Document.Path}: {e.Message}. The file is as it was.";
            Log.Warning(Status);
        }
    }

    private void RebuildLevel()
    {
        if (_scene is null || _root is null) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        _builtVersion = Document.Version;
        if (_levelObject is not null) EngineObject.DestroyImmediate(_levelObject);
        _levelObject = null;
        var data = ShownLevel();
        if (data is null) return;
        var previous = Scene.Current;
        Scene.Current = _scene;
        try
        {
            var template = _builder.Build(data);
            _levelObject = _scene.Instantiate(template, _root.Transform);
            if (_levelObject.GetComponent<Level>() is { } level) RequestVerdict(level);
        }
        catch (LevelFileException e)
        {
            Status = $"The level cannot be shown: {e.Message}";
        }
        finally
        {
            Scene.Current = previous;
            RebuildMilliseconds = clock.Elapsed.TotalMilliseconds;
        }
    }

    /// <summary>
    /// The level to show: the one the validation read, without the items that would not build (an unknown kind, a
    /// parameter that does not read); those are still marked by the overlay and named in the problems.
    /// </summary>
    private LevelData? ShownLevel()
    {
        var read = Document.Verdict.Level;
        if (read is null || read.Track.Waypoints.Count < 2) return null;
        _shownItems.Clear();
        var items = new List<ItemData>(read.Items.Count);
        for (int i = 0; i < read.Items.Count; i++)
        {
            var item = read.Items[i];
            if (!Builds(item)) continue;
            _shownItems[items.Count] = i;
            items.Add(item);
        }
        return new LevelData { File = read.File, Name = read.Name, Track = read.Track, Items = items, Finish = read.Finish, Stairs = read.Stairs, TrackMesh = read.TrackMesh };
    }

    private bool Builds(ItemData item)
    {
        if (!Document.Catalog.TryGet(item.Template, out var kind)) return false;
        foreach (var name in kind.RequiredParameters)
            if (!item.Parameters.ContainsKey(name)) return false;
        foreach (var (name, value) in item.Parameters)
            if (kind.CheckParameter(name, value) is not null) return false;
        return true;
    }

    private void RequestVerdict(Level level)
    {
        if (_requestedVersion == Document.Version) return;
        _requestedVersion = Document.Version;
        _survey.Read(level);
        var stairs = Document.Level.Stairs;
        Worker.Request(new VerdictInput(Document.Version, _survey.Items.ToArray(), _survey.FinishDistance,
            stairs?.Multipliers.ToArray() ?? Array.Empty<int>(), stairs?.CoinsPerStep ?? 4));
    }

    private static OrbitCamera FramedView(LevelDocument document)
    {
        // The whole track in view, seen from behind its start and to the side, as a designer first looks at it.
        var view = new OrbitCamera { Pitch = 50f, Yaw = 25f };
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var point in document.Geometry.Samples)
        {
            min = Vector3.Min(min, point);
            max = Vector3.Max(max, point);
        }
        if (float.IsFinite(min.X)) view.Frame(min, max + new Vector3(0f, 0f, 12f));
        view.Distance *= 0.8f;
        return view;
    }

    public void Dispose() => Worker.Dispose();
}
