namespace CoinTower.Content.Levels;

/// <summary>A levels folder the game cannot play from: missing, or without a single level file. The message names the folder.</summary>
public sealed class LevelFolderException(string message) : IOException(message);
