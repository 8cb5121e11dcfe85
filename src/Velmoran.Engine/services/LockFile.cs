namespace Velmoran.Engine;

/// <summary>
/// An exclusive lock between processes, and between instances in one process, held as an open lock file
/// (the operating system's whole-file lock, which goes with the process if it dies). The file itself is
/// never deleted: removing a lock file while another process waits on it would let two holders in.
/// </summary>
internal sealed class LockFile : IDisposable
{
    // What an open reports when another holder has the file locked: EWOULDBLOCK on Linux and macOS, and
    // the sharing and lock violations on Windows.
    private static readonly int[] _heldElsewhere = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    private readonly FileStream _stream;

    private LockFile(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the lock at <paramref name="path"/>, creating the file private to the owner, waiting while another
    /// holder has it, up to <paramref name="wait"/>.
    /// </summary>
    /// <returns>The held lock, or null with <paramref name="problem"/> saying why it could not be had.</returns>
    public static LockFile? Take(string path, TimeSpan wait, out string? problem)
    {
        var deadline = Environment.TickCount64 + (long)wait.TotalMilliseconds;
        var pause = 1;
        while (true)
        {
            try
            {
                problem = null;
                return new LockFile(Open(path));
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                if (Environment.TickCount64 >= deadline)
                {
                    problem = $"the lock {path} was held elsewhere for more than {wait.TotalSeconds:0} s";
                    return null;
                }

                Thread.Sleep(pause);
                pause = Math.Min(pause * 2, 20);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = $"the lock {path} could not be taken ({e.Message})";
                return null;
            }
        }
    }

    /// <summary>True when <paramref name="e"/> says only that another holder has the file locked.</summary>
    public static bool IsHeldElsewhere(IOException e) => Array.IndexOf(_heldElsewhere, e.HResult) >= 0;

    public void Dispose() => _stream.Dispose();

    // FileShare.None is what takes the lock. A lock file left by another user may be readable only, which
    // is enough to lock it.
    private static FileStream Open(string path)
    {
        try
        {
            return OwnerOnly.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }
}
