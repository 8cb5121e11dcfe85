namespace Velmoran.Art;

/// <summary>The button sound: a soft knock on wood, a few quickly fading resonances of a small block.</summary>
internal static class WoodClick
{
    private const double Length = 0.06;

    // Resonances of a small wooden block: frequency, loudness, fade time.
    private static readonly (double Frequency, double Level, double Decay)[] Modes =
    [
        (760, 1.0, 0.013),
        (1930, 0.45, 0.006),
        (3150, 0.2, 0.003),
    ];

    public static float[] Make()
    {
        var samples = new double[(int)(Length * WavFile.SampleRate)];
        var random = new Xorshift(0xB077);
        var tick = Biquad.LowPass(3500, 0.7);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / WavFile.SampleRate;
            var value = 0.0;
            foreach (var (frequency, level, decay) in Modes)
            {
                // The pitch sinks a little as the knock dies, as struck wood does.
                var bend = 1 - (0.04 * (1 - Math.Exp(-t / 0.02)));
                value += level * Math.Sin(2 * Math.PI * frequency * bend * t) * Envelope.Burst(t, 0, 0.0015, decay);
            }

            value += 0.35 * tick.Next(random.Signed()) * Envelope.Burst(t, 0, 0.0002, 0.0015);
            samples[i] = value;
        }

        return Envelope.Finish(samples, 0.45, 0.008);
    }
}
