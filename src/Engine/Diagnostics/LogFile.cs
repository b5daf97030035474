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
    private StreamWriter? _writer;
    private long _length;

    private LogFile(string path, long maxBytes)
    {
        Path = path;
        _maxBytes = maxBytes;
    }

    public string Path { get; }

    public string RolledPath => Path + ".1";

    /// <summary>Opens (appending) or creates the file; throws the IO error when it cannot.</summary>
    public static LogFile Open(string path, long maxBytes)
    {
        var file = new LogFile(System.IO.Path.GetFullPath(path), Math.Max(1024, maxBytes));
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
            _writer.Dispose();
            _writer = null;
            RollOver();
            OpenWriter();
        }
        _writer!.WriteLine(line);
        _length += Encoding.UTF8.GetByteCount(line) + 1;
    }

    private void OpenWriter()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = stream.Length;
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
    }

    private void RollOver() => File.Move(Path, RolledPath, overwrite: true);

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
