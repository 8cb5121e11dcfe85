namespace Velmoran.Sim;

/// <summary>A request to stop the run between games, from SIGINT or SIGTERM; the first request wins.</summary>
public sealed class RunStop
{
    private volatile string? _signal;
    private int _exitCode;

    public bool Requested => _signal is not null;

    /// <summary>The signal's name, for the closing line; null until a stop is requested.</summary>
    public string? Signal => _signal;

    public int ExitCode => Volatile.Read(ref _exitCode);

    public void Request(string signal, int exitCode)
    {
        if (Interlocked.CompareExchange(ref _exitCode, exitCode, 0) == 0)
        {
            _signal = signal;
        }
    }
}
