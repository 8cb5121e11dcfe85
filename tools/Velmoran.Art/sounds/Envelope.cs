namespace Velmoran.Art;

/// <summary>Loudness shapes over time, in seconds.</summary>
internal static class Envelope
{
    /// <summary>A rise over <paramref name="attack"/> from <paramref name="start"/>, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static double Burst(double t, double start, double attack, double decay)
    {
        var dt = t - start;
        if (dt < 0)
        {
            return 0;
        }

        return dt < attack ? dt / attack : Math.Exp(-(dt - attack) / decay);
    }

    /// <summary>Scales the samples so the loudest reaches <paramref name="peak"/>, and fades the last <paramref name="fade"/> seconds to silence.</summary>
    public static float[] Finish(double[] samples, double peak, double fade)
    {
        var loudest = samples.Max(Math.Abs);
        var gain = loudest > 0 ? peak / loudest : 0;
        var fadeSamples = (int)(fade * WavFile.SampleRate);
        var result = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var left = samples.Length - 1 - i;
            var tail = fadeSamples > 0 && left < fadeSamples ? (double)left / fadeSamples : 1;
            result[i] = (float)(samples[i] * gain * tail);
        }

        return result;
    }
}
