namespace CoinTower.Engine.Diagnostics;

/// <summary>One call to the log: its level and the message exactly as the caller wrote it (tags included).</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);
