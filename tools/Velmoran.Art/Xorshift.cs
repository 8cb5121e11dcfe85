namespace Velmoran.Art;

/// <summary>
/// A small seeded generator (xorshift64*) for grain, scatter and noise. Its own code rather than the
/// runtime's, so a seed gives the same sequence on every runtime and every run.
/// </summary>
internal sealed class Xorshift(ulong seed)
{
    private ulong _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong Next()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>A uniform double in [0, 1).</summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A uniform float in [lo, hi).</summary>
    public float Range(float lo, float hi) => lo + ((hi - lo) * (float)NextDouble());

    /// <summary>A uniform double in [-1, 1), for noise samples.</summary>
    public double Signed() => (2.0 * NextDouble()) - 1.0;
}
