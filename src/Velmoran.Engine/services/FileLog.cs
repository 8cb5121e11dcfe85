using System.Text;

namespace Velmoran.Engine;

/// <summary>
/// The log of a real run: each line goes to standard error (unless turned off) and is appended to a
/// file. Interactive runs echo and write every line at once, so nothing is lost if the process dies;
/// batch runs that do not echo keep lines in a buffer and write it when it fills and on
/// <see cref="Dispose"/>. The file is kept under <see cref="MaxFileBytes"/>: when the next write would
/// pass it, the file's lines move to <c>velmoran.log.1</c> (replacing the one before) and the file starts
/// again. Several threads may share one log, and several processes may append to one file. A file that
/// cannot be opened or written is said once, on standard error and in <see cref="Problem"/>; the log never throws.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    /// <summary>The size at which the file's lines move to the previous file.</summary>
    public const long MaxFileBytes = 5 * 1024 * 1024;

    private const int BufferChars = 32 * 1024;

    // A write holds the file's lock for microseconds, a move to the previous file for milliseconds; a
    // holder that keeps it longer is stuck, and the log gives the lines up rather than freeze the game.
    private static readonly TimeSpan _lockWait = TimeSpan.FromSeconds(5);

    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock _lock = new();
    private readonly TextWriter? _echo;
    private readonly long _maxBytes;
    private readonly StringBuilder _pending = new();
    private volatile string? _problem;
    private bool _disposed;

    public FileLog(string path, bool echoToStandardError = true)
        : this(path, echoToStandardError ? Console.Error : null)
    {
    }

    /// <summary>A log that echoes to <paramref name="echo"/> instead of standard error, or nowhere when null.</summary>
    internal FileLog(string path, TextWriter? echo, long maxBytes = MaxFileBytes)
    {
        Path = path;
        _echo = echo;
        _maxBytes = maxBytes;
        lock (_lock)
        {
            Create();
        }
    }

    public string Path { get; }

    /// <summary>Where the lines before the current file's are kept.</summary>
    public string PreviousPath => Path + ".1";

    /// <summary>
    /// Why the file could not be opened or written, as one line (the first failure, the one shown); null
    /// while it works. Once set it stays, since the lines of that write are lost even if a later write
    /// succeeds. Safe to read from any thread.
    /// </summary>
    public string? Problem => _problem;

    /// <summary>The log at <see cref="DataPaths.LogPath"/>.</summary>
    public static FileLog Open(bool echoToStandardError = true) => new(DataPaths.LogPath, echoToStandardError);

    public void Write(string line)
    {
        lock (_lock)
        {
            _echo?.WriteLine(line);
            if (_disposed)
            {
                return;
            }

            _pending.Append(line).Append('\n');
            if (_echo is not null || _pending.Length >= BufferChars)
            {
                Flush();
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (!_disposed)
            {
                Flush();
                _disposed = true;
            }
        }
    }

    private static bool IsFileFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    // Makes the folder and the file (both private to the owner) at the start, so a path that cannot hold
    // the log is said before the first line is lost.
    private void Create()
    {
        try
        {
            OwnerOnly.CreateFolderFor(Path);
            using var file = OpenLocked();
            if (file is null)
            {
                Fail(NotKept("opened", HeldTooLong));
            }
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            Fail(NotKept("opened", e.Message));
        }
    }

    // Writes the pending whole lines at the file's end. Each write opens the file by name and holds its
    // lock (FileShare.None) meanwhile, so lines from several processes never overlap, and every process
    // writes to the current file after another has moved the lines to the previous one. The file itself is
    // never renamed (its lines are copied and it is emptied), so the lock always lies on the same file.
    private void Flush()
    {
        if (_pending.Length == 0)
        {
            return;
        }

        var bytes = _utf8.GetBytes(_pending.ToString());
        _pending.Clear();
        try
        {
            using var file = OpenLocked();
            if (file is null)
            {
                Fail(NotKept("written", HeldTooLong));
                return;
            }

            if (file.Length > 0 && file.Length + bytes.Length > _maxBytes)
            {
                MoveToPrevious(file);
            }

            file.Seek(0, SeekOrigin.End);
            file.Write(bytes);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            Fail(NotKept("written", e.Message));
        }
    }

    private FileStream? OpenLocked()
    {
        var deadline = Environment.TickCount64 + (long)_lockWait.TotalMilliseconds;
        var pause = 1;
        while (true)
        {
            try
            {
                return OwnerOnly.Open(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (LockFile.IsHeldElsewhere(e) && Environment.TickCount64 < deadline)
            {
                Thread.Sleep(pause);
                pause = Math.Min(pause * 2, 20);
            }
            catch (IOException e) when (LockFile.IsHeldElsewhere(e))
            {
                return null;
            }
        }
    }

    // A previous file that cannot be written leaves the lines where they are: the file grows past its
    // size, and that is said once, rather than lines being lost.
    private void MoveToPrevious(FileStream file)
    {
        try
        {
            using (var previous = OwnerOnly.Open(PreviousPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Seek(0, SeekOrigin.Begin);
                file.CopyTo(previous);
            }

            file.SetLength(0);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            Fail($"Log file {Path} could not move its lines to {PreviousPath} ({e.Message}); it grows past {_maxBytes} bytes");
        }
    }

    private static string HeldTooLong => $"another process held it for more than {_lockWait.TotalSeconds:0} s";

    private string NotKept(string what, string reason) => _echo is null
        ? $"Log file {Path} could not be {what} ({reason}); lines are not kept"
        : $"Log file {Path} could not be {what} ({reason}); lines go to standard error only";

    // Each later write tries the file again (a full disk may be cleared), but a log that fails on every
    // line says so once.
    private void Fail(string line)
    {
        if (_problem is null)
        {
            _problem = line;
            _echo?.WriteLine(line);
        }
    }
}
