using CoinTower.Game.Character;

namespace CoinTower.Desktop.Hosting;

/// <summary>
/// Work the runtime does once per process, done on a worker at start while the main thread starts the session and
/// opens the data folder: the first use of the JSON serializer, with which the runner's built-in pose is read (over
/// ten milliseconds of set-up the first time, on the way to the first level). It touches no game state: the pose it
/// reads is thrown away, and only the runtime's own caches (types loaded, code prepared, the serializer's metadata)
/// are left warm. Nothing waits for it; a pose that does not read is the real read's to report.
/// </summary>
internal static class StartWarmUp
{
    public static void Begin() => Task.Run(Run);

    private static void Run()
    {
        try
        {
            IKPoseFiles.LoadBuiltIn("Balance");
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
        }
    }
}
