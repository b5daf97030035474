using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Events;
using CoinTower.Engine.Scenes;
using CoinTower.Engine.Storage;
using CoinTower.Game.Data;

namespace CoinTower.Game.Core;

/// <summary>
/// The level manager: holds the player's level index (completed levels, growing without bound, kept in the
/// settings store under "LevelIndex"), maps it onto the level list, looping over its later part once every
/// level has been played, and announces each loaded level: first <see cref="LevelLoadedEvent"/>, then the
/// authored <see cref="LevelLoadedCallback"/>.
/// </summary>
public abstract class LevelManagerBase : Manager<LevelManagerBase>
{
    /// <summary>The authored list of levels.</summary>
    public Levels? levels;

    /// <summary>The player's level index, 0-based; other components read this variable directly.</summary>
    public IntVariable? levelIndex;

    /// <summary>
    /// First list position of the loop played after the last level; default 2. Kept within 0..<see cref="LevelCount"/>
    /// by <see cref="OnValidate"/>, and taken within that range wherever it is used.
    /// </summary>
    public int loopFromIndex = 2;

    /// <summary>Input of the last <see cref="WrapIndex"/>.</summary>
    [Runtime] public int incrementalIndex;

    /// <summary>Whether the last <see cref="WrapIndex"/> input was at least <see cref="LevelCount"/>.</summary>
    [Runtime] public bool allLevelsCompleted;

    /// <summary>Last input − <see cref="LevelCount"/>; set only when <see cref="allLevelsCompleted"/>.</summary>
    [Runtime] public int indexSinceCompletedAllLevels;

    /// <summary><see cref="LevelCount"/> − <see cref="loopFromIndex"/>; set only when <see cref="allLevelsCompleted"/>.</summary>
    [Runtime] public int newLoopLength;

    /// <summary>Result of the last <see cref="WrapIndex"/>.</summary>
    [Runtime] public int wrappedIndex;

    // The level index a completed level moves on to, stored when it was completed; the next load plays it.
    private int? _nextAfterCompleted;

    /// <summary>Authored calls run after every level load, after <see cref="LevelLoadedEvent"/>.</summary>
    public LevelEvent LevelLoadedCallback = new();

    /// <summary>Raised on every level load with the new level's root, before <see cref="LevelLoadedCallback"/>.</summary>
    public static StaticEvent<Level> LevelLoadedEvent { get; } = new();

    /// <summary>The instance of the current level; null before the first load.</summary>
    public GameObject? CurrentLevelObject { get; protected set; }

    /// <summary>
    /// The level index. Writing it sets the variable and stores the value under "LevelIndex". The index
    /// counts completed levels, so a negative value (a damaged store, say) is taken as 0. A level chosen this way
    /// replaces the move that <see cref="StoreLevelCompleted"/> stored.
    /// </summary>
    public int CurrentLevelIndex
    {
        get => RequireLevelIndex().Value;
        set
        {
            _nextAfterCompleted = null;
            int index = Math.Max(0, value);
            RequireLevelIndex().Value = index;
            Settings.SetInt(StringConsts.LevelIndexKey, index);
        }
    }

    /// <summary>Number of level names; 0 when <see cref="levels"/> or its list is absent.</summary>
    public int LevelCount => levels?.Count ?? 0;

    /// <summary>The list position the current level index plays.</summary>
    public int CurrentLevelIndexWrappedWithLoopOffset => WrapIndex(CurrentLevelIndex);

    /// <summary>Same as writing <see cref="CurrentLevelIndex"/>; used by the settings screen.</summary>
    public void SetLevelIndex(int index) => CurrentLevelIndex = index;

    /// <summary>
    /// Raises the level index by one. At the largest 32-bit value it stays there instead of wrapping to a
    /// negative index, so the player keeps playing the loop.
    /// </summary>
    public void IncrementLevelIndex() => CurrentLevelIndex = IndexAfter(CurrentLevelIndex);

    // The index after index; the largest 32-bit index stays where it is.
    private static int IndexAfter(int index) => index == int.MaxValue ? index : index + 1;

    /// <summary>
    /// Stores the move past the current level the moment it is completed: "LevelIndex" holds the next index at
    /// once, so a close, a kill or a crash on the level-complete screen starts the next level, while
    /// <see cref="levelIndex"/> keeps the level just played (the complete screen and its reports name it) until
    /// the next load moves to it (<see cref="TakeStoredAdvance"/>). Once per level: a second call before that
    /// load changes nothing, so no level can be completed twice. At the largest 32-bit index it stays there.
    /// </summary>
    public void StoreLevelCompleted()
    {
        if (_nextAfterCompleted is not null) return;
        int next = IndexAfter(CurrentLevelIndex);
        _nextAfterCompleted = next;
        Settings.SetInt(StringConsts.LevelIndexKey, next);
    }

    /// <summary>What a load does first: a completed level's stored move becomes the level index.</summary>
    protected void TakeStoredAdvance()
    {
        if (_nextAfterCompleted is int next) CurrentLevelIndex = next;
    }

    /// <summary>Stores the level index under "LevelIndex".</summary>
    public void SavePrefs() => Settings.SetInt(StringConsts.LevelIndexKey, RequireLevelIndex().Value);

    /// <summary>Deletes "LevelIndex" from the settings store and sets the index to 0 without storing it.</summary>
    public void ClearPrefs()
    {
        Settings.DeleteKey(StringConsts.LevelIndexKey);
        RequireLevelIndex().Value = 0;
    }

    /// <summary>
    /// The list position for a level index: the index itself below <see cref="LevelCount"/>; after that,
    /// <see cref="loopFromIndex"/> + (index − count) mod (count − <see cref="loopFromIndex"/>). With 10 levels and
    /// a loop from 2: 10 → 2, 17 → 9, 18 → 2. A loop of length 0 leaves the offset unreduced, and the list's
    /// own wrap-around brings it back into the list. Records its input and result in the public fields.
    /// </summary>
    public virtual int WrapIndex(int indexToWrap)
    {
        int count = LevelCount;
        incrementalIndex = indexToWrap;
        allLevelsCompleted = indexToWrap >= count;
        int result;
        if (!allLevelsCompleted)
        {
            // Only a negative index gets here with an empty list; it is returned as it is, and the list
            // read that follows reports the empty list.
            result = count == 0 ? indexToWrap : indexToWrap % count;
        }
        else
        {
            int loopFrom = Math.Clamp(loopFromIndex, 0, count);
            indexSinceCompletedAllLevels = indexToWrap - count;
            newLoopLength = count - loopFrom;
            // A loop of length 0 means loopFrom == count, so the unreduced sum is the input itself: no overflow.
            result = loopFrom + (newLoopLength == 0 ? indexSinceCompletedAllLevels : indexSinceCompletedAllLevels % newLoopLength);
        }
        wrappedIndex = result;
        return result;
    }

    /// <summary>Loads the level for the current index, destroying the previous one first.</summary>
    public abstract void LoadLevel();

    /// <summary>Announces a loaded level: <see cref="LevelLoadedEvent"/>, then <see cref="LevelLoadedCallback"/>.</summary>
    public void OnLevelLoaded(Level level)
    {
        LevelLoadedEvent.Raise(level);
        LevelLoadedCallback.Invoke(level);
    }

    /// <summary>The authoring-edit callback: keeps <see cref="loopFromIndex"/> within 0..<see cref="LevelCount"/>.</summary>
    public void OnValidate() => loopFromIndex = Math.Clamp(loopFromIndex, 0, LevelCount);

    /// <summary>
    /// The creation callback: restores the level index from the settings store (0 when absent) and stores it
    /// back. A negative stored index (a damaged file) is taken as 0 with one warning.
    /// </summary>
    protected override void Awake()
    {
        int stored = Settings.GetInt(StringConsts.LevelIndexKey, 0);
        if (stored < 0) Log.Warning($"The stored level index is {stored}, below 0 (a damaged settings file?); the game starts from the first level.");
        CurrentLevelIndex = stored;
    }

    private IntVariable RequireLevelIndex()
        => levelIndex ?? throw new InvalidOperationException($"The level manager on '{Name}' has no level index variable.");
}
