namespace Velmoran.Engine;

// The generator's state as four numbers, so that a saved game draws on exactly as it would have.
public sealed partial class SeededRandom
{
    /// <summary>The generator's whole state; a generator made from it draws the same numbers from here on.</summary>
    public SeededRandomState State => new(_s0, _s1, _s2, _s3);

    /// <summary>A generator that goes on from <paramref name="state"/>; null for the all-zero state, from which xoshiro256** draws only zeros and which no generator reaches.</summary>
    public static SeededRandom? FromState(SeededRandomState state)
    {
        if ((state.S0 | state.S1 | state.S2 | state.S3) == 0)
        {
            return null;
        }

        var random = new SeededRandom(0)
        {
            _s0 = state.S0,
            _s1 = state.S1,
            _s2 = state.S2,
            _s3 = state.S3,
        };
        return random;
    }
}

/// <summary>The four words of a <see cref="SeededRandom"/>'s state.</summary>
public readonly record struct SeededRandomState(ulong S0, ulong S1, ulong S2, ulong S3);
