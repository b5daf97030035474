namespace CoinTower.Content.Levels;

/// <summary>
/// A level file that changed on disk and has settled, as <see cref="LevelFileWatcher"/> hands it to the main thread:
/// the level's name, and either the level as read and validated or why the file failed to read: every line the checker
/// gives (<see cref="Failure"/>, for the log) and the first problem's place and reason (<see cref="FirstProblem"/>, for the screen).
/// </summary>
public readonly record struct LevelFileChange(string Name, LevelData? Level, string? Failure, string? FirstProblem = null);
