namespace CoinTower.Engine.Diagnostics;

/// <summary>
/// How serious a log line is, least first. Debug lines (what each system did, every haptic pulse) are for
/// finding a fault and are written only when a host lowers <see cref="Log.FileLevel"/> and
/// <see cref="Log.ConsoleLevel"/> to them; warnings and errors are marked in the console and the log file.
/// </summary>
public enum LogLevel
{
    Debug = -1,
    Info,
    Warning,
    Error,
}
