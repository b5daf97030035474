using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using CoinTower.Engine.Diagnostics;
using CoinTower.Engine.Hosting;
using CoinTower.Engine.Scenes;

namespace CoinTower.Desktop.Hosting;

/// <summary>
/// The errors inside the game's behaviours that the frame lived through (<see cref="Scene.CallbackErrorLogged"/>):
/// the first error of each kind (the behaviour's type and the error's type) goes into this run's error report,
/// "error-YYYYMMDD-HHMMSS.txt" in the data folder beside the crash reports, with the version, the command line
/// and the system at the top and, for each error, the time, where the game was (the level) and the error with its
/// stack. The console and the log say once, at the first, that a report was written and where. A disk that
/// refuses the report is said once too; the game goes on either way.
/// </summary>
internal sealed class ErrorReport : IDisposable
{
    public const string FilePrefix = "error-";

    private readonly string _folder;
    private readonly IReadOnlyList<string> _arguments;
    private readonly IGameBootstrap _bootstrap;
    private readonly HashSet<(Type Behaviour, Type Error)> _kinds = new();
    private bool _refused;

    private ErrorReport(string folder, IReadOnlyList<string> arguments, IGameBootstrap bootstrap)
    {
        _folder = folder;
        _arguments = arguments;
        _bootstrap = bootstrap;
    }

    /// <summary>This run's report, once the first error is in it; null until then.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Starts listening for the errors of every scene until disposed; <paramref name="bootstrap"/> says where the game is.</summary>
    public static ErrorReport Watch(string folder, IReadOnlyList<string> arguments, IGameBootstrap bootstrap)
    {
        var report = new ErrorReport(folder, arguments, bootstrap);
        Scene.CallbackErrorLogged.Add(report.OnError);
        return report;
    }

    public void Dispose() => Scene.CallbackErrorLogged.Remove(OnError);

    /// <summary>Watches again after a new session emptied the event (the level editor resets the statics around a play).</summary>
    public void WatchAgain() => Scene.CallbackErrorLogged.Add(OnError);

    private void OnError(Component component, Exception error)
    {
        try
        {
            if (_refused || !_kinds.Add((component.GetType(), error.GetType()))) return;
            string entry = Entry(component, error, DateTimeOffset.Now);
            if (FilePath is { } path)
            {
                File.AppendAllText(path, entry, new UTF8Encoding(false));
                return;
            }
            FilePath = CrashReport.Write(_folder, Header() + entry, DateTime.Now, out string? problem, FilePrefix);
            if (FilePath is null)
            {
                _refused = true;
                Log.Warning($"Could not write an error report into {_folder} ({problem}); the errors are in the log only.");
                return;
            }
            Log.Warning($"The game went on after an error inside it; an error report with the details is at {FilePath}");
        }
        catch (Exception failure)
        {
            // A report must never become an error of its own inside the frame.
            _refused = true;
            Log.Warning($"Could not write an error report into {_folder} ({failure.Message}); the errors are in the log only.");
        }
    }

    private string Header()
    {
        var text = new StringBuilder();
        text.Append("Coin Tower error report: errors inside the game that it went on after, the first of each kind\n");
        text.Append("Version: ").Append(CrashReport.Version).Append('\n');
        text.Append("Command line: ").Append(_arguments.Count == 0 ? "(none)" : string.Join(' ', _arguments)).Append('\n');
        text.Append("System: ").Append(RuntimeInformation.OSDescription).Append(", ")
            .Append(RuntimeInformation.FrameworkDescription).Append(", ").Append(RuntimeInformation.ProcessArchitecture).Append('\n');
        text.Append("Data folder: ").Append(_folder).Append('\n');
        return text.ToString();
    }

    private string Entry(Component component, Exception error, DateTimeOffset time)
    {
        var scene = component.IsDestroyed ? Scene.Current : component.GameObject.Scene ?? Scene.Current;
        var text = new StringBuilder();
        text.Append("\n---- ").Append(error.GetType().FullName).Append(" in ").Append(component.GetType().Name)
            .Append(" on '").Append(component.Name).Append("'\n");
        text.Append("Time: ").Append(time.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)).Append('\n');
        text.Append("Level: ").Append((scene is null ? null : _bootstrap.Whereabouts(scene)) ?? "(not known)").Append('\n');
        text.Append(error.ToString().ReplaceLineEndings("\n")).Append('\n');
        return text.ToString();
    }
}
