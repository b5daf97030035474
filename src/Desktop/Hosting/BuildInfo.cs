using System.Reflection;

namespace CoinTower.Desktop.Hosting;

/// <summary>
/// Which build of the game this is: the version from Directory.Build.props and the commit the build was made
/// from, which the SDK appends to the informational version ("0.2.0+&lt;sha&gt;") when it builds inside a git
/// checkout. A build made without git has no commit: it reads "unknown".
/// </summary>
internal static class BuildInfo
{
    /// <summary>The game's version, e.g. "0.2.0".</summary>
    public static string Version { get; } = Parse(Informational).Version;

    /// <summary>The commit the build was made from (12 hex digits), or "unknown".</summary>
    public static string Commit { get; } = Parse(Informational).Commit;

    /// <summary>"Coin Tower 0.2.0 (commit 1234abcd5678)", the way --version, --help and the log say it.</summary>
    public static string Describe() => "Coin Tower " + VersionAndCommit;

    /// <summary>"0.2.0 (commit 1234abcd5678)", with ", Debug build" for a Debug build: what the log's first line and crash reports name.</summary>
    public static string VersionAndCommit => $"{Version} (commit {Commit}{(IsDebugBuild ? ", Debug build" : "")})";

    /// <summary>True for a Debug build (the configuration the debug panel is always open to).</summary>
    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    private static string Informational =>
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(BuildInfo).Assembly.GetName().Version?.ToString(3)
        ?? "unknown";

    /// <summary>Splits an informational version "0.2.0+sha" into the version and a shortened commit.</summary>
    internal static (string Version, string Commit) Parse(string informational)
    {
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational, "unknown");
        string commit = informational[(plus + 1)..];
        if (commit.Length == 0) commit = "unknown";
        else if (commit.Length > 12) commit = commit[..12];
        return (informational[..plus], commit);
    }
}
