using System.Text.Json;
using CoinTower.Engine.Diagnostics;

namespace CoinTower.Engine.Storage;

/// <summary>
/// A set of persistent 32-bit integers by key, kept in memory and, when opened in a folder, in the file
/// <see cref="FileName"/> there (a JSON object of key and integer, readable by hand).
/// <para>
/// Every save is atomic: the new content goes to a temporary file in the same folder, is flushed to the
/// disk, and then replaces the old file by a rename, so a crash at any moment leaves either the old or the
/// new file, never half of one. A file that cannot be read or parsed is moved aside (kept as
/// "settings.json.damaged-TIMESTAMP"), logged once, and the store starts empty. When the folder refuses
/// writes, one line is logged and the values live on in memory; a later change or <see cref="Save"/> tries
/// again. No operation throws for a disk problem. Thread safe; the game uses it from the main thread, the
/// process-exit flush comes from another.
/// </para>
/// <para>
/// With <see cref="WritesInBackground"/> set (the game's own store), <see cref="Tick"/> and <see cref="Persist"/>
/// take the values as they are at that moment and write them on a worker thread, so a frame never waits for the
/// disk; <see cref="WaitForWrites"/> waits until those writes have finished. Every snapshot is numbered and a
/// write never replaces a newer one on disk, so the file only ever moves forward, whatever order the workers and
/// a <see cref="Save"/> run in.
/// </para>
/// </summary>
public sealed class SettingsStore
{
    /// <summary>The settings file's name inside the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>Real seconds a change waits before <see cref="Tick"/> writes it, so bursts of changes share a save.</summary>
    public const float SaveDelay = 0.5f;

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private float _dirtySince = float.NaN;
    private bool _failureReported;
    private bool _waitForChange;
    private bool _neverWrite;
    // Keys whose file value this process leaves alone: the value (or its absence, null) the file gets on every save.
    private readonly Dictionary<string, int?> _kept = new(StringComparer.Ordinal);
    // Held while the file is written (never while waiting for _gate): one write at a time, newest wins.
    private readonly object _fileGate = new();
    // Numbers of the last snapshot taken (under _gate) and of the one on disk (under _fileGate).
    private long _snapshot;
    private long _written;
    private int _writing;
    private Task _lastWrite = Task.CompletedTask;

    private SettingsStore(string? folder)
    {
        Folder = folder;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
    }

    /// <summary>The data folder the store lives in, or null for a store that is never written.</summary>
    public string? Folder { get; }

    /// <summary>Full path of the settings file, or null for a memory-only store.</summary>
    public string? FilePath { get; }

    /// <summary>True when a change has not reached the file yet (always false for a memory-only store).</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _dirty || _writing > 0; }
    }

    /// <summary>
    /// When true, <see cref="Tick"/> and <see cref="Persist"/> write on a worker thread instead of the caller's;
    /// <see cref="Save"/> still writes before it returns. Off for a new store; the game turns it on for its own.
    /// </summary>
    public bool WritesInBackground { get; set; }

    /// <summary>How many keys the store holds.</summary>
    public int Count
    {
        get { lock (_gate) return _values.Count; }
    }

    internal string TempPath => FilePath + ".tmp";

    /// <summary>Runs between writing the temporary file and renaming it over the old one (crash tests).</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>Runs on the worker before a background write starts (tests hold it back to let a later save overtake it).</summary>
    internal Action? BeforeBackgroundWrite { get; set; }

    /// <summary>A store that keeps its values for this process only.</summary>
    public static SettingsStore InMemory() => new(null);

    /// <summary>
    /// Opens the store in <paramref name="folder"/> (created when missing) and reads its file. A missing file
    /// is an empty store; a damaged one is moved aside with one log line. Never throws for a disk problem.
    /// </summary>
    public static SettingsStore OpenIn(string folder)
    {
        var store = new SettingsStore(Path.GetFullPath(folder));
        store.Load();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            MarkChanged();
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key)) MarkChanged();
        }
    }

    /// <summary>
    /// From now on every save writes <paramref name="key"/> as it is now (or leaves it out, when absent), whatever
    /// this process sets: a run that must not move the stored progress (a level chosen on the command line) still
    /// reads and changes the value in memory. Lasts as long as this store.
    /// </summary>
    public void KeepStoredValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_kept.ContainsKey(key)) return;
            _kept[key] = _values.TryGetValue(key, out var value) ? value : null;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            MarkChanged();
        }
    }

    /// <summary>
    /// Once per frame: writes the changes once they are <see cref="SaveDelay"/> real seconds old.
    /// <paramref name="unscaledTime"/> is any clock in real seconds (the time scale must not delay saves);
    /// a clock that jumps back (a new session) counts as the delay having passed.
    /// </summary>
    public void Tick(float unscaledTime)
    {
        lock (_gate)
        {
            if (!_dirty || _waitForChange) return;
            if (float.IsNaN(_dirtySince))
            {
                _dirtySince = unscaledTime;
                return;
            }
            float waited = unscaledTime - _dirtySince;
            if (waited < SaveDelay && waited >= 0f) return;
        }
        Persist();
    }

    /// <summary>
    /// Writes the changes now, as <see cref="Save"/> does, or, with <see cref="WritesInBackground"/>, takes them as
    /// they are and writes them on a worker thread (the caller does not wait; <see cref="WaitForWrites"/> does).
    /// The level-complete store of the player's progress uses it, so that frame does not wait for the disk.
    /// </summary>
    public void Persist()
    {
        if (!WritesInBackground)
        {
            Save();
            return;
        }
        lock (_gate)
        {
            if (!TakeSnapshot(out var bytes, out long number)) return;
            _writing++;
            var before = BeforeBackgroundWrite;
            _lastWrite = Task.Run(() =>
            {
                before?.Invoke();
                bool written = Write(bytes, number);
                lock (_gate)
                {
                    _writing--;
                    AfterWrite(written, number);
                }
            });
        }
    }

    /// <summary>Waits until every write <see cref="Tick"/> or <see cref="Persist"/> started has finished (at once when none is running).</summary>
    public void WaitForWrites()
    {
        Task last;
        lock (_gate) last = _lastWrite;
        last.Wait();
    }

    /// <summary>
    /// Writes the changes now (normal exit, closing the store), including those a background write has not
    /// finished yet. True when the file holds every value afterwards (or there is no file to hold them); false,
    /// after at most one log line, when it could not.
    /// </summary>
    public bool Save()
    {
        byte[] bytes;
        long number;
        lock (_gate)
        {
            if ((!_dirty && _writing == 0) || FilePath is null) return true;
            // Refused only by a store that never writes.
            if (!TakeSnapshot(out bytes, out number)) return false;
        }
        bool written = Write(bytes, number);
        lock (_gate)
        {
            AfterWrite(written, number);
            return written;
        }
    }

    private void MarkChanged()
    {
        if (FilePath is null) return;
        _dirty = true;
        _waitForChange = false;
    }

    // Under _gate: the values as they are now, numbered, and the store marked clean until a later change or a failed write.
    private bool TakeSnapshot(out byte[] bytes, out long number)
    {
        bytes = Array.Empty<byte>();
        number = 0;
        // A memory-only store is never dirty, so it never gets past here.
        if (_neverWrite || (!_dirty && _writing == 0)) return false;
        _dirtySince = float.NaN;
        bytes = Serialize();
        number = ++_snapshot;
        _dirty = false;
        return true;
    }

    // Writes snapshot number, unless a newer one is on disk already (true then: the file holds at least these values);
    // false when the disk refused it.
    private bool Write(byte[] bytes, long number)
    {
        lock (_fileGate)
        {
            if (_written >= number) return true;
            try
            {
                Directory.CreateDirectory(Folder!);
                using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                BeforeReplace?.Invoke();
                File.Move(TempPath, FilePath!, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(TempPath);
                lock (_gate) ReportFailure(e);
                return false;
            }
            _written = number;
            return true;
        }
    }

    // Under _gate, after a write of snapshot number: a refused write leaves the store dirty until the next change.
    private void AfterWrite(bool written, long number)
    {
        if (!written)
        {
            // A newer snapshot on its way or on disk keeps its own account of success; a change since the snapshot
            // tries again by itself, otherwise only the next change (or a save) does.
            if (number == _snapshot && !_dirty)
            {
                _dirty = true;
                _waitForChange = true;
            }
            return;
        }
        if (_failureReported && number == _snapshot)
        {
            _failureReported = false;
            Log.Info($"Settings saved to \"{FilePath}\" again.");
        }
    }

    // Under _gate (taken inside _fileGate, the one order the two are ever taken in together).
    private void ReportFailure(Exception e)
    {
        if (_failureReported) return;
        _failureReported = true;
        Log.Warning($"Could not save settings to \"{FilePath}\" ({e.Message}); the game goes on with the values in memory and tries again at the next change.");
    }

    private byte[] Serialize()
    {
        var written = new Dictionary<string, int>(_values, StringComparer.Ordinal);
        foreach (var (key, kept) in _kept)
        {
            if (kept is int value) written[key] = value;
            else written.Remove(key);
        }
        var keys = new string[written.Count];
        written.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var key in keys) writer.WriteNumber(key, written[key]);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(Folder!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failureReported = true;
            Log.Warning($"Could not create the data folder \"{Folder}\" ({e.Message}); settings are kept in memory only.");
            return;
        }

        // A temporary file left by a save that never reached its rename: the settings file beside it is the
        // last complete save, and the next save writes a new temporary file anyway.
        TryDelete(TempPath);

        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"it could not be read: {e.Message}");
            return;
        }

        var problem = Parse(bytes, _values);
        if (problem is not null)
        {
            _values.Clear();
            MoveAside(problem);
        }
    }

    /// <summary>
    /// Reads the file's JSON object into <paramref name="values"/>; the reason it is damaged, or null. A UTF-8
    /// byte order mark (what some editors put first) is skipped; the store itself writes none.
    /// </summary>
    private static string? Parse(byte[] bytes, Dictionary<string, int> values)
    {
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Utf8ByteOrderMark)) text = text[Utf8ByteOrderMark.Length..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON: {e.Message}";
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return $"it holds a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()} where an object of keys was expected";
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value))
                    return $"the value of \"{property.Name}\" is {property.Value.GetRawText()}, not a 32-bit integer";
                values[property.Name] = value;
            }
        }
        return null;
    }

    private void MoveAside(string reason)
    {
        var aside = $"{FilePath}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{FilePath}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}-{n}";
        try
        {
            if (Directory.Exists(FilePath)) Directory.Move(FilePath!, aside);
            else File.Move(FilePath!, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing now would destroy the only copy of what the player stored: keep this session in memory.
            _neverWrite = true;
            Log.Warning($"The settings file \"{FilePath}\" is damaged ({reason}) and could not be moved aside ({e.Message}); the game starts on default settings and leaves the file untouched.");
            return;
        }
        Log.Warning($"The settings file \"{FilePath}\" is damaged ({reason}); it was kept as \"{aside}\" and the game starts on default settings.");
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary file that will not go is harmless: the next save replaces it or reports the folder.
        }
    }
}
