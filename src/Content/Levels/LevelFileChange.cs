namespace CoinTower.Content.Levels;

/// <summary>
/// A level file that changed on disk and has settled, as <see cref="LevelFileWatcher"/> hands it to the main thread:
/// the level's name, and either the level as read and validated or why the file failed to read (the checker's lines).
/// </summary>
public readonly record struct LevelFileChange(string Name, LevelData? Level, string? Failure);
