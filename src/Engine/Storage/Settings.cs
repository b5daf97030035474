using CoinTower.Engine.Session;

namespace CoinTower.Engine.Storage;

/// <summary>
/// The game's persistent settings: 32-bit integers by key ("LevelIndex", "CollectablesCount",
/// "VibroEnabled"). Until the host calls <see cref="Open"/> the values live in memory only (tests). Once
/// open, a change reaches the file within about <see cref="SettingsStore.SaveDelay"/> seconds of real time
/// through <see cref="Tick"/>, and everything is saved on <see cref="Close"/> and when the process exits
/// normally. See <see cref="SettingsStore"/> for how faults (damaged file, read-only folder) are handled.
/// </summary>
public static class Settings
{
    private static readonly object Gate = new();
    private static SettingsStore s_store = SettingsStore.InMemory();
    private static bool s_exitHookInstalled;

    /// <summary>The store behind the facade.</summary>
    public static SettingsStore Store
    {
        get { lock (Gate) return s_store; }
    }

    /// <summary>The value stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; it is written to disk shortly after.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Writes pending changes now; false (after one log line) when the disk refused them.</summary>
    public static bool Save() => Store.Save();

    /// <summary>
    /// Writes pending changes now, on a worker thread when the store <see cref="SettingsStore.WritesInBackground"/>
    /// (the game's does), so the frame that earns progress does not wait for the disk.
    /// </summary>
    public static void Persist() => Store.Persist();

    /// <summary>Waits until the writes <see cref="Persist"/> and <see cref="Tick"/> started are on disk (or refused).</summary>
    public static void WaitForWrites() => Store.WaitForWrites();

    /// <summary>Once per frame, after the frame: saves changes that have waited long enough (real seconds).</summary>
    public static void Tick(float unscaledTime) => Store.Tick(unscaledTime);

    /// <summary>
    /// Makes the store in <paramref name="folder"/> (the data folder) the game's settings, saving and
    /// replacing the one in use. Values set before opening, in memory, are replaced by the file's.
    /// </summary>
    public static void Open(string folder)
    {
        var store = SettingsStore.OpenIn(folder);
        lock (Gate)
        {
            s_store.Save();
            s_store = store;
            if (!s_exitHookInstalled)
            {
                s_exitHookInstalled = true;
                AppDomain.CurrentDomain.ProcessExit += static (_, _) => Store.Save();
            }
        }
    }

    /// <summary>Saves and closes the open store; the settings then live in memory only, empty.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            s_store.Save();
            s_store = SettingsStore.InMemory();
        }
    }

    /// <summary>
    /// A new session sees what a fresh process would: a store opened in a folder is saved and read back
    /// from its file (so nothing stored is lost, whichever order the host opens things in); a memory-only
    /// store starts empty.
    /// </summary>
    [ResetOnNewSession]
    internal static void Reset()
    {
        lock (Gate)
        {
            s_store.Save();
            bool background = s_store.WritesInBackground;
            s_store = s_store.Folder is { } folder ? SettingsStore.OpenIn(folder) : SettingsStore.InMemory();
            s_store.WritesInBackground = background;
        }
    }
}
