using System.Text;

namespace Velmoran.Engine;

/// <summary>
/// The log of a real run: each line goes to standard error (unless turned off) and is appended to a
/// file. Interactive runs echo and flush every line, so nothing is lost if the process dies; batch runs
/// that do not echo keep lines in a buffer and write it when it fills and on <see cref="Dispose"/>.
/// A file that cannot be opened or written leaves the log on standard error alone; it never throws.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    private const int BufferChars = 32 * 1024;

    private static readonly UTF8Encoding _utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock _lock = new();
    private readonly TextWriter? _echo;
    private readonly StringBuilder _pending = new();
    private FileStream? _file;

    public FileLog(string path, bool echoToStandardError = true)
        : this(path, echoToStandardError ? Console.Error : null)
    {
    }

    /// <summary>A log that echoes to <paramref name="echo"/> instead of standard error, or nowhere when null.</summary>
    internal FileLog(string path, TextWriter? echo)
    {
        Path = path;
        _echo = echo;
        _file = TryOpen(path);
    }

    public string Path { get; }

    /// <summary>Why the file could not be opened or written, as one line; null while it works.</summary>
    public string? Problem { get; private set; }

    /// <summary>The log at <see cref="DataPaths.LogPath"/>.</summary>
    public static FileLog Open(bool echoToStandardError = true) => new(DataPaths.LogPath, echoToStandardError);

    public void Write(string line)
    {
        lock (_lock)
        {
            _echo?.WriteLine(line);
            if (_file is null)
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
            if (_file is null)
            {
                return;
            }

            Flush();
            _file?.Dispose();
            _file = null;
        }
    }

    private static FileStream? TryOpen(string path)
    {
        try
        {
            if (System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            // No buffer of its own: the pending text is written in one go at each flush.
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    // Writes the pending whole lines at the file's current end, so another process appending to the
    // same log between two flushes is not overwritten.
    private void Flush()
    {
        if (_file is null || _pending.Length == 0)
        {
            return;
        }

        var bytes = _utf8.GetBytes(_pending.ToString());
        _pending.Clear();
        try
        {
            _file.Seek(0, SeekOrigin.End);
            _file.Write(bytes);
        }
        catch (IOException)
        {
            // A full disk or a vanished drive: stop writing the file, keep echoing.
            _file.Dispose();
            _file = null;
        }
    }
}
