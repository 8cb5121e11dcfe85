namespace Velmoran.Art;

/// <summary>
/// The card sound: a card's edge slapping down and its face landing a moment later, each a short
/// burst of band-passed noise, over a faint thump of the table.
/// </summary>
internal static class CardSnap
{
    private const double Length = 0.12;

    public static float[] Make()
    {
        var samples = new double[(int)(Length * WavFile.SampleRate)];
        var random = new Xorshift(0xCA4D);
        var body = Biquad.BandPass(2400, 0.8);
        var air = Biquad.HighPass(600, 0.7);
        var crack = Biquad.BandPass(5200, 1.4);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / WavFile.SampleRate;
            var noise = random.Signed();
            var slap = Envelope.Burst(t, 0, 0.0006, 0.011);
            var land = 0.6 * Envelope.Burst(t, 0.008, 0.0008, 0.024);
            var paper = air.Next(body.Next(noise)) * (slap + land);
            var edge = crack.Next(noise) * 0.5 * Envelope.Burst(t, 0, 0.0003, 0.004);
            var thump = 0.3 * Math.Sin(2 * Math.PI * 165 * t) * Envelope.Burst(t, 0.008, 0.001, 0.014);
            samples[i] = paper + edge + thump;
        }

        return Envelope.Finish(samples, 0.7, 0.015);
    }
}
