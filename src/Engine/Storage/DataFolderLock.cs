namespace CoinTower.Engine.Storage;

/// <summary>
/// One copy of the game per data folder: the lock file <see cref="FileName"/> in the folder, held open with
/// no sharing while the game runs. A second copy on the same folder finds it taken (and says so instead of
/// playing on and overwriting the first copy's progress with its own); the operating system lets the lock go
/// when the process ends, however it ends, so a crash or a kill never leaves the folder locked. The file
/// stays in the folder: deleting it on the way out would let a copy that had just opened it lock a file the
/// next copy can no longer see.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = "coin-tower.lock";

    // How .NET says that another handle holds the file: on Windows a sharing or lock violation; on Unix, where
    // FileShare.None is an exclusive flock, the errno of the refused lock (EWOULDBLOCK: 11 on Linux, 35 on macOS).
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);
    private const int WouldBlockLinux = 11;
    private const int WouldBlockMac = 35;

    private FileStream? _file;

    private DataFolderLock(string path, FileStream? file)
    {
        FilePath = path;
        _file = file;
    }

    /// <summary>Full path of the lock file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// False for a folder where no lock file could be made at all (read-only, or not a folder): the game plays
    /// on there, since nothing it saves can reach that folder to be lost either.
    /// </summary>
    public bool Held => _file is not null;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (creating the folder when missing), or returns null when
    /// another process holds it. Never throws for a disk problem.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            Directory.CreateDirectory(folder);
            return new DataFolderLock(path, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.HResult is SharingViolation or LockViolation or WouldBlockLinux or WouldBlockMac)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(path, null);
        }
    }

    /// <summary>Lets the lock go; the next copy of the game may take it.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
