namespace Velmoran.Engine;

/// <summary>
/// A small, fast seeded generator (xoshiro256**, seeded through SplitMix64). The same seed gives the
/// same sequence on every machine and every .NET version, which makes a whole game reproducible.
/// </summary>
public sealed partial class SeededRandom : IRandomSource
{
    private ulong _s0;
    private ulong _s1;
    private ulong _s2;
    private ulong _s3;

    public SeededRandom(ulong seed)
    {
        var x = seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    /// <summary>A generator seeded from the operating system's entropy, for play outside tests and runs.</summary>
    public static SeededRandom FromEntropy() => new(EntropySeed());

    /// <summary>
    /// A seed from the operating system's entropy. On Linux and macOS it is read from /dev/urandom, as
    /// the runtime's own GUIDs are, rather than through the cryptography library, which would load
    /// OpenSSL (some megabytes) for eight bytes; elsewhere the system's generator gives it.
    /// </summary>
    public static ulong EntropySeed()
    {
        Span<byte> bytes = stackalloc byte[8];
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            using var source = new FileStream("/dev/urandom", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            source.ReadExactly(bytes);
        }
        else
        {
            System.Security.Cryptography.RandomNumberGenerator.Fill(bytes);
        }

        return BitConverter.ToUInt64(bytes);
    }

    /// <summary>Mixes a run's seed with a game number into the seed of that game's table.</summary>
    public static ulong Derive(ulong seed, long index)
    {
        var x = seed ^ (0x9E3779B97F4A7C15UL * (ulong)(index + 1));
        return SplitMix(ref x);
    }

    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        // Lemire's multiply-and-reject: unbiased over the span, one 32-bit draw in nearly every call.
        var span = (uint)((long)max - min);
        var m = (ulong)NextUInt32() * span;
        var low = (uint)m;
        if (low < span)
        {
            var threshold = (0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt32() * span;
                low = (uint)m;
            }
        }

        return (int)((long)min + (long)(m >> 32));
    }

    /// <summary>
    /// The same draws as that many calls of <see cref="Range(int, int)"/>, with the generator's state held in
    /// locals rather than read from and written back to the object at every draw.
    /// </summary>
    public void Ranges(int min, int max, Span<int> destination)
    {
        var draws = BeginRanges(min, max);
        for (var k = 0; k < destination.Length; k++)
        {
            destination[k] = draws.Next();
        }

        EndRanges(draws);
    }

    /// <summary>
    /// Draws over one range for a loop that mixes them with work of its own, the state in the returned
    /// value; <see cref="EndRanges"/> hands it back. Until then this generator must not be drawn from.
    /// </summary>
    public RangeDraws BeginRanges(int min, int max) => new(_s0, _s1, _s2, _s3, min, max);

    /// <summary>Goes on from where <paramref name="draws"/>, taken from this generator, stopped.</summary>
    public void EndRanges(in RangeDraws draws) => (_s0, _s1, _s2, _s3) = (draws.S0, draws.S1, draws.S2, draws.S3);

    /// <summary>
    /// What calls of <see cref="Range(int, int)"/> over one range give, in the same order, with the
    /// generator's state in this value: a loop keeps it in registers, and a copy draws the same again.
    /// </summary>
    public struct RangeDraws
    {
        private readonly int _min;
        private readonly uint _span;
        private readonly uint _threshold;

        internal RangeDraws(ulong s0, ulong s1, ulong s2, ulong s3, int min, int max)
        {
            (S0, S1, S2, S3) = (s0, s1, s2, s3);
            _min = min;
            _span = max > min ? (uint)((long)max - min) : 0;

            // A draw whose low half falls below the threshold is drawn again; the threshold is below the
            // span, so this is the test Range makes.
            _threshold = _span == 0 ? 0 : (0u - _span) % _span;
        }

        internal ulong S0 { readonly get; private set; }

        internal ulong S1 { readonly get; private set; }

        internal ulong S2 { readonly get; private set; }

        internal ulong S3 { readonly get; private set; }

        /// <summary>The next draw; the range's minimum, drawing nothing, when the range is empty.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public int Next()
        {
            if (_span == 0)
            {
                return _min;
            }

            var (s0, s1, s2, s3) = (S0, S1, S2, S3);
            ulong m;
            do
            {
                var result = RotateLeft(s1 * 5, 7) * 9;
                var t = s1 << 17;
                s2 ^= s0;
                s3 ^= s1;
                s1 ^= s2;
                s0 ^= s3;
                s2 ^= t;
                s3 = RotateLeft(s3, 45);
                m = (result >> 32) * _span;
            }
            while ((uint)m < _threshold);

            (S0, S1, S2, S3) = (s0, s1, s2, s3);
            return (int)((long)_min + (long)(m >> 32));
        }
    }

    public float Range(float min, float max)
    {
        // 24 random bits over 2^24 - 1 steps, so both ends of the range can be drawn.
        var u = (NextUInt32() >> 8) / (float)((1 << 24) - 1);
        return min + ((max - min) * u);
    }

    public uint NextUInt32() => (uint)(NextUInt64() >> 32);

    public ulong NextUInt64()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 45);
        return result;
    }

    private static ulong RotateLeft(ulong x, int k) => (x << k) | (x >> (64 - k));

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
