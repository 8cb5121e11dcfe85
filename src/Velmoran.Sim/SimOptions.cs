namespace Velmoran.Sim;

/// <summary>What one run of the runner is asked to do; <see cref="SimCommandLine"/> reads it from the arguments.</summary>
public sealed record SimOptions
{
    public int Games { get; init; }

    public ulong Seed { get; init; }

    public bool Check { get; init; }

    public int Start { get; init; }

    /// <summary>The settings store for the statistics; null for a temporary one, removed afterwards.</summary>
    public string? StorePath { get; init; }

    public string? LogPath { get; init; }

    /// <summary>Worker threads playing the games; each has its own tables and store connection.</summary>
    public int Jobs { get; init; } = 1;

    public Seat0Mode Seat0 { get; init; } = Seat0Mode.Pointer;

    /// <summary>The levels of the computer seats (and of seat 0 when a computer plays it).</summary>
    public SimCrew Crew { get; init; } = SimCrew.Default;
}
