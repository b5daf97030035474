namespace CoinTower.Engine.Diagnostics;

/// <summary>How serious a log line is. Warnings and errors are marked in the console and the log file.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}
