using System.Text;

namespace CoinTower.Engine.Diagnostics;

/// <summary>
/// The log file: lines appended as written, flushed line by line so a crash keeps everything before it.
/// When the file passes its size limit (at opening or while writing) it is renamed to "NAME.1" (replacing
/// an older one) and a new file is started, so the log never takes more than about twice the limit.
/// Not thread safe on its own; <see cref="Log"/> calls it under its lock.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private readonly long _maxBytes;
    private readonly Func<string, Stream> _open;
    private StreamWriter? _writer;
    private long _length;

    private LogFile(string path, long maxBytes, Func<string, Stream> open)
    {
        Path = path;
        _maxBytes = maxBytes;
        _open = open;
    }

    public string Path { get; }

    public string RolledPath => Path + ".1";

    /// <summary>
    /// Opens (appending) or creates the file; throws the IO error when it cannot. <paramref name="open"/> opens
    /// the file's stream for appending (tests give a disk that fills up); null opens the file itself.
    /// </summary>
    public static LogFile Open(string path, long maxBytes, Func<string, Stream>? open = null)
    {
        var file = new LogFile(System.IO.Path.GetFullPath(path), Math.Max(1024, maxBytes), open ?? OpenForAppending);
        var folder = System.IO.Path.GetDirectoryName(file.Path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var info = new FileInfo(file.Path);
        if (info.Exists && info.Length >= file._maxBytes) file.RollOver();
        file.OpenWriter();
        return file;
    }

    public void WriteLine(string line)
    {
        if (_writer is null) return;
        if (_length > 0 && _length + line.Length + 1 > _maxBytes)
        {
            Dispose();
            RollOver();
            OpenWriter();
        }
        _writer!.WriteLine(line);
        _length += Encoding.UTF8.GetByteCount(line) + 1;
    }

    private void OpenWriter()
    {
        var stream = _open(Path);
        _length = stream.CanSeek ? stream.Length : 0;
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
    }

    // Unbuffered: the writer flushes every line anyway, and a second buffer would only hold what a full disk
    // refused, to fail again when the file is closed.
    private static FileStream OpenForAppending(string path)
        => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    private void RollOver() => File.Move(Path, RolledPath, overwrite: true);

    /// <summary>Closes the file. Never throws: a line a full disk refused stays unwritten, and the file is closed anyway.</summary>
    public void Dispose()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The writer closes its stream even when its last flush fails.
        }
    }
}
