using CoinTower.Engine.Diagnostics;
using CoinTower.Tests.Shared;

namespace CoinTower.Engine.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TextWriter _out = Console.Out;
    private readonly TextWriter _error = Console.Error;

    public void Dispose()
    {
        Console.SetOut(_out);
        Console.SetError(_error);
        Log.ConsoleColours = null;
        Log.FileLevel = LogLevel.Info;
        Log.ConsoleLevel = LogLevel.Info;
        Log.CloseFile();
        _folder.Dispose();
    }

    [Fact]
    public void Capture_HoldsEachLineAsWritten_WithItsLevel_UntilDisposed()
    {
        var capture = Log.Capture();
        Log.Info("<color=magenta>STACK EMPTY</color>");
        Log.Warning("low");
        Log.Error("bad");
        capture.Dispose();
        Log.Info("after");

        Assert.Equal(new[] { "<color=magenta>STACK EMPTY</color>", "low", "bad" }, capture.Lines);
        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }, capture.Entries.Select(e => e.Level));
        Assert.Equal(1, capture.Count("low"));
    }

    [Theory]
    [InlineData(LogLevel.Info, false, false, LogLevel.Debug, false)]
    [InlineData(LogLevel.Info, false, false, LogLevel.Info, true)]
    [InlineData(LogLevel.Error, true, false, LogLevel.Debug, true)]
    [InlineData(LogLevel.Error, false, false, LogLevel.Warning, false)]
    [InlineData(LogLevel.Error, false, true, LogLevel.Debug, true)]
    public void Writes_SaysWhetherALineAtTheLevelWouldReachTheConsoleTheFileOrACapture(
        LogLevel consoleLevel, bool debugFile, bool capturing, LogLevel asked, bool expected)
    {
        RedirectConsole();
        Log.ConsoleLevel = consoleLevel;
        Log.FileLevel = debugFile ? LogLevel.Debug : LogLevel.Error;
        if (debugFile) Assert.True(Log.OpenFileIn(_folder.Path));
        using var capture = capturing ? Log.Capture() : null;

        Assert.Equal(expected, Log.Writes(asked));
    }

    [Fact]
    public void Console_NotATerminal_GetsTheTagsAsWritten_AndMarkedWarningsAndErrors()
    {
        var (stdout, stderr) = RedirectConsole();
        Log.ConsoleColours = false;

        Log.Info("<color=blue>Level failed</color>");
        Log.Warning("careful");
        Log.Error("broken");

        Assert.Equal("<color=blue>Level failed</color>\nWarning: careful\n", stdout.ToString().Replace("\r\n", "\n"));
        Assert.Equal("Error: broken\n", stderr.ToString().Replace("\r\n", "\n"));
    }

    [Fact]
    public void Console_OnATerminal_GetsColours()
    {
        var (stdout, _) = RedirectConsole();
        Log.ConsoleColours = true;

        Log.Info("<color=magenta>STACK EMPTY</color>");
        Log.Warning("careful");

        Assert.Equal("\u001b[35mSTACK EMPTY\u001b[39m\u001b[0m\n\u001b[33mWarning: \u001b[0mcareful\n", stdout.ToString().Replace("\r\n", "\n"));
    }

    [Fact]
    public void File_KeepsTheTagsAsWritten_AndMarksWarningsAndErrors()
    {
        RedirectConsole();
        Log.ConsoleColours = true;
        Assert.True(Log.OpenFileIn(_folder.Path));
        Assert.Equal(_folder.File(Log.FileName), Log.FilePath);

        Log.Info("<color=green>Analytics event: Start 0</color>");
        Log.Warning("careful");
        Log.Error("broken");
        Log.CloseFile();
        Log.Info("not in the file");

        var lines = File.ReadAllLines(_folder.File(Log.FileName));
        Assert.StartsWith("---- Coin Tower log opened", lines[0]);
        Assert.Equal(new[] { "<color=green>Analytics event: Start 0</color>", "Warning: careful", "Error: broken" }, lines[1..]);
    }

    [Theory]
    [InlineData(LogLevel.Info, LogLevel.Info, "info|Warning: warn", "info|Warning: warn|Error: err")]
    [InlineData(LogLevel.Debug, LogLevel.Debug, "debug|info|Warning: warn", "debug|info|Warning: warn|Error: err")]
    [InlineData(LogLevel.Info, LogLevel.Warning, "Warning: warn", "info|Warning: warn|Error: err")]
    [InlineData(LogLevel.Error, LogLevel.Error, "", "Error: err")]
    public void Levels_LeaveOutOfTheFileAndTheConsoleWhatIsBelowThem_ButCapturesGetEverything(
        LogLevel fileLevel, LogLevel consoleLevel, string expectedStdout, string expectedFile)
    {
        var (stdout, stderr) = RedirectConsole();
        Log.ConsoleColours = false;
        Log.FileLevel = fileLevel;
        Log.ConsoleLevel = consoleLevel;
        Assert.True(Log.OpenFileIn(_folder.Path, version: "9.9.9 (commit abc)"));
        using var capture = Log.Capture();

        Log.Debug("debug");
        Log.Info("info");
        Log.Warning("warn");
        Log.Error("err");
        Log.CloseFile();

        var lines = File.ReadAllLines(_folder.File(Log.FileName));
        Assert.StartsWith("---- Coin Tower log opened", lines[0]);
        Assert.Contains("version 9.9.9 (commit abc)", lines[0]);
        Assert.Equal(expectedFile, string.Join('|', lines[1..]));
        Assert.Equal(expectedStdout, stdout.ToString().ReplaceLineEndings("\n").Replace("\n", "|").TrimEnd('|'));
        Assert.Equal("Error: err", stderr.ToString().Trim());
        Assert.Equal(new[] { "debug", "info", "warn", "err" }, capture.Lines);
    }

    [Fact]
    public void Debug_IsLeftOutByDefault()
    {
        var (stdout, _) = RedirectConsole();
        Log.ConsoleColours = false;
        Log.OpenFileIn(_folder.Path);
        Log.Debug("Haptics: MediumImpact");
        Log.CloseFile();

        Assert.Equal("", stdout.ToString());
        Assert.Single(File.ReadAllLines(_folder.File(Log.FileName)));
    }

    [Fact]
    public void File_PastItsSizeLimit_RollsOverToOneOlderFile()
    {
        RedirectConsole();
        var path = _folder.File(Log.FileName);
        Assert.True(Log.OpenFile(path, maxBytes: 4096));
        var line = new string('x', 99);
        for (int i = 0; i < 200; i++) Log.Info(line);
        Log.CloseFile();

        Assert.True(new FileInfo(path).Length <= 4096, "the current file stays under the limit");
        Assert.True(new FileInfo(path + ".1").Length <= 4096, "the rolled-over file stays under the limit");
        Assert.False(File.Exists(path + ".2"), "only one older file is kept");

        Assert.True(Log.OpenFile(path, maxBytes: 100));
        Log.CloseFile();
        Assert.True(new FileInfo(path).Length < 100, "a file found too big when opened is rolled over first");
    }

    [Fact]
    public void OpenFile_ThatCannotBeCreated_ReturnsFalse_AndTheConsoleGoesOn()
    {
        var (stdout, _) = RedirectConsole();
        Log.ConsoleColours = false;
        File.WriteAllText(_folder.File("plain-file"), "");

        Assert.False(Log.OpenFile(Path.Combine(_folder.File("plain-file"), Log.FileName)));
        Assert.Null(Log.FilePath);
        Log.Info("still here");
        Assert.Contains("still here", stdout.ToString());
    }

    /// <summary>
    /// A buffered file on a disk with room for <paramref name="room"/> more bytes, as a file stream behaves there:
    /// writes wait in the buffer, and a flush that does not fit fails and keeps them, so closing fails again.
    /// </summary>
    private sealed class FillingDisk(Stream file, int room) : Stream
    {
        private readonly MemoryStream _buffer = new();

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => _buffer.Write(buffer, offset, count);

        public override void Flush()
        {
            if (_buffer.Length > room) throw new IOException("No space left on device");
            room -= (int)_buffer.Length;
            file.Write(_buffer.ToArray());
            _buffer.SetLength(0);
        }

        protected override void Dispose(bool disposing)
        {
            try
            {
                if (disposing) Flush();
            }
            finally
            {
                if (disposing) file.Dispose();
                base.Dispose(disposing);
            }
        }
    }

    [Theory]
    [InlineData(0)] // full before the first line
    [InlineData(300)] // fills up during play
    public void File_OnADiskThatFillsUp_DropsToTheConsoleWithOneWarning_AndLoggingGoesOn(int room)
    {
        var (stdout, stderr) = RedirectConsole();
        Log.ConsoleColours = false;
        string path = _folder.File(Log.FileName);

        Log.OpenFile(path, Log.DefaultMaxFileBytes, null, p => new FillingDisk(new FileStream(p, FileMode.Append), room));
        for (int i = 0; i < 40; i++)
        {
            Log.Info($"line {i}");
            Log.Error($"error {i}");
        }

        Assert.Null(Log.FilePath);
        Assert.Equal(1, stdout.ToString().Split('\n').Count(l => l.Contains("logging to the console only")));
        Assert.Contains("line 39", stdout.ToString());
        Assert.Contains("error 39", stderr.ToString());
        Assert.True(new FileInfo(path).Length <= room, "nothing is written past the disk's room");
        Log.CloseFile();
    }

    [Fact]
    public async Task LinesFromManyThreads_AllArrive_WholeAndUnmixed()
    {
        RedirectConsole();
        Log.ConsoleColours = true;
        Log.OpenFileIn(_folder.Path);
        using var capture = Log.Capture();

        const int threads = 8, perThread = 300;
        await Task.WhenAll(Enumerable.Range(0, threads).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < perThread; i++) Log.Info($"<color=red>thread {t} line {i}</color>");
        })));
        Log.CloseFile();

        Assert.Equal(threads * perThread, capture.Lines.Count);
        var lines = File.ReadAllLines(_folder.File(Log.FileName)).Skip(1).ToArray();
        Assert.Equal(threads * perThread, lines.Length);
        Assert.All(lines, l => Assert.Matches("^<color=red>thread \\d line \\d+</color>$", l));
        for (int t = 0; t < threads; t++)
        {
            var own = lines.Where(l => l.StartsWith($"<color=red>thread {t} ", StringComparison.Ordinal)).ToArray();
            Assert.Equal(Enumerable.Range(0, perThread).Select(i => $"<color=red>thread {t} line {i}</color>"), own);
        }
    }

    private static (StringWriter Out, StringWriter Error) RedirectConsole()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Console.SetOut(stdout);
        Console.SetError(stderr);
        return (stdout, stderr);
    }
}
