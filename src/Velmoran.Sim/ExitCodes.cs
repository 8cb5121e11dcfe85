namespace Velmoran.Sim;

/// <summary>
/// The runner's exit codes. When several apply, a violation wins over a stop by a signal, and a stop
/// over a failed store or log.
/// </summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>A game broke a rule of the table; the seed, the game and the replay command are on standard error.</summary>
    public const int Violation = 1;

    public const int BadArguments = 2;

    /// <summary>The statistics store or the log lost something; one line each on standard error.</summary>
    public const int StorageFailed = 3;

    /// <summary>The runner itself failed outside any game; what it threw is on standard error.</summary>
    public const int RunnerFailed = 4;

    /// <summary>Stopped by SIGINT (Ctrl+C) between games: 128 + 2, as shells report it.</summary>
    public const int Interrupted = 130;

    /// <summary>Stopped by SIGTERM between games: 128 + 15.</summary>
    public const int Terminated = 143;
}
