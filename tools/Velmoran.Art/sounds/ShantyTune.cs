namespace Velmoran.Art;

/// <summary>
/// The menu music: the tune of <see cref="ShantyScore"/> on a squeezebox-like lead, with bass on the
/// strong beats, chord stabs between them, a foot stomp and a shaker. Everything is written into a
/// ring the length of the loop, so notes and echoes that run past the end sound at its start and the
/// loop has no seam.
/// </summary>
internal static class ShantyTune
{
    /// <summary>Seconds per eighth: a dotted quarter of 80 a minute.</summary>
    private const double Eighth = 0.25;

    public static float[] Make()
    {
        var barLength = ShantyScore.EighthsPerBar * Eighth;
        var ring = new double[(int)Math.Round(ShantyScore.Bars.Length * barLength * WavFile.SampleRate)];
        var random = new Xorshift(0x5EA);
        for (var bar = 0; bar < ShantyScore.Bars.Length; bar++)
        {
            var (chordName, melody) = ShantyScore.Bars[bar];
            var start = bar * barLength;
            var chord = ShantyScore.Chord(chordName);
            var secondHalf = bar >= ShantyScore.Bars.Length / 2;

            var eighth = 0;
            foreach (var token in melody.Split(' '))
            {
                var parts = token.Split(':');
                var note = ShantyScore.Note(parts[0]);
                var length = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                if (note >= 0)
                {
                    Lead(ring, start + (eighth * Eighth), (length * Eighth) - 0.03, ShantyScore.Frequency(note));
                }

                eighth += length;
            }

            if (eighth != ShantyScore.EighthsPerBar)
            {
                throw new ArtException($"bar {bar + 1} of the menu tune holds {eighth} eighths, not {ShantyScore.EighthsPerBar}");
            }

            // Oom on the two strong beats (root, then fifth), pah on the eighths before them.
            Bass(ring, start, ShantyScore.Frequency(chord[0] - 12));
            Bass(ring, start + (3 * Eighth), ShantyScore.Frequency(chord[2] - 12));
            foreach (var offbeat in new[] { 1, 2, 4, 5 })
            {
                if (offbeat is 2 or 5 || secondHalf)
                {
                    Stab(ring, start + (offbeat * Eighth), chord, offbeat is 2 or 5 ? 1.0 : 0.55);
                }
            }

            Stomp(ring, start, 1.0);
            Stomp(ring, start + (3 * Eighth), 0.7);
            for (var e = 0; e < ShantyScore.EighthsPerBar; e++)
            {
                Shaker(ring, start + (e * Eighth), e % 3 == 0 ? 1.0 : 0.55, random);
            }
        }

        Echo(ring, 0.375, 0.22);
        return Loudness(ring, 0.8);
    }

    private static void Add(double[] ring, double at, int i, double value) =>
        ring[(((int)Math.Round(at * WavFile.SampleRate)) + i) % ring.Length] += value;

    /// <summary>The lead: a triangle wave with a touch of its octave, and a slow vibrato once the note holds.</summary>
    private static void Lead(double[] ring, double at, double length, double frequency)
    {
        var samples = (int)((length + 0.08) * WavFile.SampleRate);
        var phase = 0.0;
        for (var i = 0; i < samples; i++)
        {
            var t = (double)i / WavFile.SampleRate;
            var vibrato = 1 + (0.004 * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Min(1, Math.Max(0, (t - 0.15) / 0.2)));
            phase += frequency * vibrato / WavFile.SampleRate;
            var cycle = phase - Math.Floor(phase);
            var triangle = cycle < 0.5 ? (4 * cycle) - 1 : 3 - (4 * cycle);
            var octave = Math.Sin(4 * Math.PI * phase);
            var level = t < 0.01 ? t / 0.01 : 0.75 + (0.25 * Math.Exp(-(t - 0.01) / 0.06));
            if (t > length)
            {
                level *= Math.Exp(-(t - length) / 0.025);
            }

            Add(ring, at, i, 0.42 * level * ((0.8 * triangle) + (0.25 * octave)));
        }
    }

    private static void Bass(double[] ring, double at, double frequency)
    {
        var samples = (int)(0.5 * WavFile.SampleRate);
        for (var i = 0; i < samples; i++)
        {
            var t = (double)i / WavFile.SampleRate;
            var tone = Math.Sin(2 * Math.PI * frequency * t) + (0.3 * Math.Sin(4 * Math.PI * frequency * t));
            Add(ring, at, i, 0.36 * tone * Envelope.Burst(t, 0, 0.006, 0.16));
        }
    }

    private static void Stab(double[] ring, double at, int[] chord, double weight)
    {
        var samples = (int)(0.22 * WavFile.SampleRate);
        for (var i = 0; i < samples; i++)
        {
            var t = (double)i / WavFile.SampleRate;
            var level = 0.11 * weight * Envelope.Burst(t, 0, 0.008, 0.07);
            foreach (var note in chord)
            {
                var f = ShantyScore.Frequency(note);
                Add(ring, at, i, level * (Math.Sin(2 * Math.PI * f * t) + (0.35 * Math.Sin(6 * Math.PI * f * t))));
            }
        }
    }

    /// <summary>A boot on the deck: a low tone that drops in pitch as it fades.</summary>
    private static void Stomp(double[] ring, double at, double weight)
    {
        var samples = (int)(0.15 * WavFile.SampleRate);
        var phase = 0.0;
        for (var i = 0; i < samples; i++)
        {
            var t = (double)i / WavFile.SampleRate;
            phase += (55 + (70 * Math.Exp(-t / 0.03))) / WavFile.SampleRate;
            Add(ring, at, i, 0.5 * weight * Math.Sin(2 * Math.PI * phase) * Envelope.Burst(t, 0, 0.002, 0.045));
        }
    }

    private static void Shaker(double[] ring, double at, double weight, Xorshift random)
    {
        var samples = (int)(0.05 * WavFile.SampleRate);
        var hiss = Biquad.HighPass(7000, 0.7);
        for (var i = 0; i < samples; i++)
        {
            var t = (double)i / WavFile.SampleRate;
            Add(ring, at, i, 0.07 * weight * hiss.Next(random.Signed()) * Envelope.Burst(t, 0, 0.004, 0.012));
        }
    }

    /// <summary>A soft echo round the ring, as of a small wooden room: two passes so the start hears the end.</summary>
    private static void Echo(double[] ring, double delay, double gain)
    {
        var offset = (int)(delay * WavFile.SampleRate);
        var dry = (double[])ring.Clone();
        var wet = new double[ring.Length];
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < ring.Length; i++)
            {
                var back = (i - offset + ring.Length) % ring.Length;
                wet[i] = gain * (dry[back] + wet[back]);
            }
        }

        for (var i = 0; i < ring.Length; i++)
        {
            ring[i] = dry[i] + wet[i];
        }
    }

    private static float[] Loudness(double[] ring, double peak)
    {
        var loudest = ring.Max(Math.Abs);
        return [.. ring.Select(v => (float)(v * peak / loudest))];
    }
}
