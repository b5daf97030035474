using CoinTower.Authoring.Files;
using CoinTower.Authoring.Track;
using CoinTower.Content.Levels;

namespace CoinTower.Editor.Document;

/// <summary>
/// One level file open in the editor: the level as it is now (<see cref="Level"/>), as the file last held it, the
/// selection, the undo history, and after every change the one level validation's verdict on it
/// (<see cref="LevelValidation"/>, the judge <c>author check</c> and the game use) with each problem mapped to the
/// thing it names. Every change goes through <see cref="Change"/> (or a gesture, <see cref="BeginGesture"/> …
/// <see cref="EndGesture"/>, for a drag that changes the level every frame and is one step to undo).
/// Saving writes the file atomically, changing only the top-level fields that differ from the file (so comments and
/// layout elsewhere stay), with the road baked again (<see cref="TrackBaker"/>).
/// </summary>
public sealed partial class LevelDocument
{
    private readonly LevelValidation _validation;
    private readonly List<SelectionKey> _selection = new();
    private EditableLevel _saved;
    private string _savedText;
    private string? _savedWhole;
    private EditableLevel? _gestureStart;
    private TrackGeometry? _geometry;
    private int _geometryVersion = -1;
    private bool _dirty;
    private int _dirtyVersion = -1;

    private LevelDocument(string path, TrackItemCatalog catalog, string text, EditableLevel saved, TrackMeshSettings mesh, bool exists)
    {
        Path = path;
        Catalog = catalog;
        _validation = new LevelValidation(catalog);
        _savedText = text;
        _saved = saved;
        MeshSettings = mesh;
        Exists = exists;
        Level = saved.Clone();
        Revalidate();
    }

    /// <summary>The level file's path.</summary>
    public string Path { get; }

    /// <summary>The item kinds the level reader knows: the palette.</summary>
    public TrackItemCatalog Catalog { get; }

    /// <summary>How the road is built from the track (from the file's <c>trackMesh.builder</c>, else the default).</summary>
    public TrackMeshSettings MeshSettings { get; }

    /// <summary>False until a new level is first saved.</summary>
    public bool Exists { get; private set; }

    /// <summary>The level as it is now. Change it only through <see cref="Change"/> or a gesture.</summary>
    public EditableLevel Level { get; private set; }

    public EditHistory History { get; } = new();

    /// <summary>Counts changes (and undos and redos); views rebuild what they show when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>The validation's verdict on the level as it is now.</summary>
    public LevelVerdict Verdict { get; private set; } = null!;

    /// <summary>The verdict's problems, each with the thing it names (null for the level or the track as a whole).</summary>
    public IReadOnlyList<(LevelProblem Problem, SelectionKey? Subject)> Problems { get; private set; } = Array.Empty<(LevelProblem, SelectionKey?)>();

    /// <summary>True when the level differs from the file (or the file has not been written yet); worked out once a version.</summary>
    public bool IsDirty
    {
        get
        {
            if (_dirtyVersion != Version)
            {
                _dirty = !Exists || LevelJson.Whole(Level) != (_savedWhole ??= LevelJson.Whole(_saved));
                _dirtyVersion = Version;
            }
            return _dirty;
        }
    }

    /// <summary>The selected things, in the order they were selected.</summary>
    public IReadOnlyList<SelectionKey> Selection => _selection;

    /// <summary>The text the file would hold now, without a baked road (what the validation reads).</summary>
    public string CurrentText() => Compose(bakedMesh: null);

    /// <summary>The track as laid out now.</summary>
    public TrackGeometry Geometry
    {
        get
        {
            if (_geometry is null || _geometryVersion != Version)
            {
                _geometry = new TrackGeometry(Level);
                _geometryVersion = Version;
            }
            return _geometry;
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/>; a file that does not exist opens as a new level with a short straight track
    /// (written on the first save).
    /// </summary>
    /// <exception cref="LevelFileException">The file exists but does not read as a level.</exception>
    public static LevelDocument Open(string path, TrackItemCatalog catalog)
    {
        if (!File.Exists(path))
        {
            var level = EditableLevel.NewStraight(NameFor(path));
            return new LevelDocument(path, catalog, LevelJson.Whole(level), level, new TrackMeshSettings(), exists: false);
        }
        string text = LevelFileReader.ReadText(path);
        var data = LevelFileReader.Read(text, path);
        var mesh = new TrackMeshSettings();
        if (data.TrackMesh is { } saved)
        {
            try
            {
                mesh = TrackMeshFormat.Read(saved).Builder;
            }
            catch (TrackMeshFormatException e)
            {
                throw new LevelFileException(path, e.Place, e.Reason);
            }
        }
        return new LevelDocument(path, catalog, text, EditableLevel.From(data), mesh, exists: true);
    }

    /// <summary>A level name from a file name: "my-new-level.json" → "My New Level" (at most 15 characters, as the shipped ones).</summary>
    public static string NameFor(string path)
    {
        var words = System.IO.Path.GetFileNameWithoutExtension(path).Split('-', '_', ' ', '.');
        var name = string.Join(' ', words.Where(w => w.Length > 0 && !char.IsDigit(w[0])).Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
        if (name.Length == 0) name = "New Level";
        return name.Length > 15 ? name[..15].TrimEnd() : name;
    }

    // ---- changes ---------------------------------------------------------------------------------------

    /// <summary>
    /// Changes the level: <paramref name="change"/> edits <see cref="Level"/> in place. A change that leaves the level
    /// as it was records nothing; any other is one step to undo, named <paramref name="what"/>. Returns whether the
    /// level changed.
    /// </summary>
    public bool Change(string what, Action<EditableLevel> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        if (_gestureStart is not null) EndGesture(what);
        var before = Level.Clone();
        change(Level);
        if (Level.SameAs(before)) return false;
        History.Record(what, before);
        Changed();
        return true;
    }

    /// <summary>Starts a change made over many frames (a drag): the level may be edited in place until <see cref="EndGesture"/>.</summary>
    public void BeginGesture()
    {
        _gestureStart ??= Level.Clone();
    }

    /// <summary>Inside a gesture: edits the level in place, shown and checked at once, recorded when the gesture ends.</summary>
    public void ChangeLive(Action<EditableLevel> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        BeginGesture();
        var before = Level.Clone();
        change(Level);
        if (!Level.SameAs(before)) Changed();
    }

    public bool InGesture => _gestureStart is not null;

    /// <summary>Ends the gesture: one step to undo, named <paramref name="what"/>, when it changed anything.</summary>
    public void EndGesture(string what)
    {
        if (_gestureStart is not { } start) return;
        _gestureStart = null;
        if (!Level.SameAs(start)) History.Record(what, start);
    }

    /// <summary>Takes the last change back; false when there is none.</summary>
    public bool Undo() => Restore(History.Undo);

    /// <summary>Makes the last undone change again; false when there is none.</summary>
    public bool Redo() => Restore(History.Redo);

    /// <summary>Ends a drag, then puts back the level <paramref name="step"/> gives for the level now; false when it gives none.</summary>
    private bool Restore(Func<EditableLevel, EditableLevel?> step)
    {
        EndGesture("Drag");
        if (step(Level) is not { } restored) return false;
        Level = restored;
        KeepSelectionValid();
        Changed();
        return true;
    }

    private void Changed()
    {
        Version++;
        Revalidate();
    }

    private void Revalidate()
    {
        Verdict = _validation.Validate(CurrentText(), Path);
        var problems = new List<(LevelProblem, SelectionKey?)>(Verdict.Problems.Count);
        foreach (var problem in Verdict.Problems) problems.Add((problem, ProblemMap.Subject(problem)));
        Problems = problems;
    }

    /// <summary>The problems that name <paramref name="key"/>.</summary>
    public IEnumerable<LevelProblem> ProblemsOf(SelectionKey key)
    {
        foreach (var (problem, subject) in Problems)
            if (subject == key) yield return problem;
    }

    // ---- selection -------------------------------------------------------------------------------------

    public bool IsSelected(SelectionKey key) => _selection.Contains(key);

    /// <summary>Selects <paramref name="key"/>: alone, or added to (or, when already there, taken from) the selection with <paramref name="extend"/>.</summary>
    public void Select(SelectionKey key, bool extend = false)
    {
        if (!extend) _selection.Clear();
        if (extend && _selection.Remove(key)) return;
        if (Holds(key)) _selection.Add(key);
    }

    public void SelectAll(IEnumerable<SelectionKey> keys, bool extend = false)
    {
        if (!extend) _selection.Clear();
        foreach (var key in keys)
            if (!_selection.Contains(key) && Holds(key)) _selection.Add(key);
    }

    public void ClearSelection() => _selection.Clear();

    /// <summary>The first selected item's index, or -1.</summary>
    public int SelectedItem()
    {
        foreach (var key in _selection)
            if (key.Kind == SelectionKind.Item) return key.Index;
        return -1;
    }

    private bool Holds(SelectionKey key) => key.Kind switch
    {
        SelectionKind.Item => key.Index >= 0 && key.Index < Level.Items.Count,
        SelectionKind.Waypoint => key.Index >= 0 && key.Index < Level.Waypoints.Count,
        SelectionKind.Finish => Level.Finish is not null,
        _ => Level.Stairs is not null,
    };

    private void KeepSelectionValid() => _selection.RemoveAll(key => !Holds(key));

    // ---- saving ----------------------------------------------------------------------------------------

    /// <summary>
    /// Writes the level to its file: the road baked again, the file replaced whole or not at all. A level with
    /// problems is saved too (work in progress); the outcome says how many the game would refuse it for.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; it is left as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public SaveOutcome Save()
    {
        EndGesture("Drag");
        SavedTrackMesh? baked = null;
        string? bakeProblem = null;
        if (Level.Waypoints.Count >= 2)
        {
            try
            {
                baked = TrackBaker.Bake(LevelTemplateBuilder.CreatePath(TrackGeometry.ToTrackData(Level)), MeshSettings);
            }
            catch (InvalidOperationException e)
            {
                bakeProblem = e.Message;
            }
        }
        else bakeProblem = "a track needs two waypoints";
        string text = Compose(baked);
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (folder is not null) Directory.CreateDirectory(folder);
        LevelFileText.WriteAtomically(Path, text);
        _savedText = text;
        _saved = Level.Clone();
        _savedWhole = null;
        _dirtyVersion = -1;
        Exists = true;
        Revalidate();
        return new SaveOutcome(Path, Problems.Count, baked is not null, bakeProblem);
    }

    /// <summary>
    /// The file's text with every top-level field the editor changed written anew and the others as they were; the
    /// road is <paramref name="bakedMesh"/> when given, else, once the track differs from the file's, only its
    /// builder settings (so the game makes it at load).
    /// </summary>
    private string Compose(SavedTrackMesh? bakedMesh)
    {
        string text = _savedText;
        string indent = LevelFileText.FieldIndent(text);
        foreach (var field in LevelJson.Fields)
        {
            string? now = LevelJson.Field(Level, field, indent);
            if (now is null || now == LevelJson.Field(_saved, field, indent) && Exists) continue;
            text = LevelFileText.SetTopLevelField(text, field, now);
        }
        bool trackChanged = LevelJson.Field(Level, "track") != LevelJson.Field(_saved, "track");
        string step = indent.Length > 0 ? indent : "  ";
        if (bakedMesh is not null) text = LevelFileText.SetTopLevelField(text, "trackMesh", TrackMeshFormat.ToJson(bakedMesh, indent, step));
        else if (trackChanged) text = LevelFileText.SetTopLevelField(text, "trackMesh", TrackMeshFormat.ToJson(new SavedTrackMesh { Builder = MeshSettings }, indent, step));
        return text;
    }
}
