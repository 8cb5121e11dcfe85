using Velmoran.Engine;

namespace Velmoran.Sim;

/// <summary>The game's log lines appended to the file named with --log, or dropped when there is none.</summary>
public sealed class RunLog : IRunLog
{
    private readonly FileLog? _file;
    private readonly string? _openProblem;

    private RunLog(string? path)
    {
        Path = path;
        if (path is null)
        {
            return;
        }

        _openProblem = TryCreate(path);
        if (_openProblem is null)
        {
            _file = new FileLog(path, echoToStandardError: false);
        }
    }

    public string? Path { get; }

    public string? Problem => _openProblem ?? _file?.Problem;

    /// <summary>A log to <paramref name="path"/>, or none when it is null.</summary>
    public static RunLog Open(string? path) => new(path);

    public void Write(string line) => _file?.Write(line);

    public void Dispose() => _file?.Dispose();

    // The file log falls back to nothing when it cannot open its file; the runner would rather refuse
    // the run before it plays a game. A log it makes is private to the player, as the game's own is.
    private static string? TryCreate(string path)
    {
        try
        {
            OwnerOnly.CreateFolderFor(path);
            OwnerOnly.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete).Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot be written ({e.Message})";
        }
    }
}
