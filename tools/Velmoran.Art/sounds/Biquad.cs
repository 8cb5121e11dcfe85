/*
 * Filters a stream of samples one value at a time. A factory method turns a frequency in hertz and
 * a q into coefficients, and Next applies them to the current input and the last two inputs and
 * outputs. That history belongs to the instance, so each stream needs its own filter, fed in
 * order.
 */
namespace Velmoran.Art;

/// <summary>A second-order filter section (the usual audio cookbook forms), for shaping noise.</summary>
internal sealed class Biquad
{
    private readonly double _b0;
    private readonly double _b1;
    private readonly double _b2;
    private readonly double _a1;
    private readonly double _a2;
    private double _x1;
    private double _x2;
    private double _y1;
    private double _y2;

    /// <summary>
    /// Dividing by a0 scales the current output's own coefficient to 1, so Next needs neither a
    /// sixth field nor a division per sample.
    /// </summary>
    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        (_b0, _b1, _b2, _a1, _a2) = (b0 / a0, b1 / a0, b2 / a0, a1 / a0, a2 / a0);
    }

    public static Biquad LowPass(double frequency, double q)
    {
        var (cos, alpha) = Terms(frequency, q);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double frequency, double q)
    {
        var (cos, alpha) = Terms(frequency, q);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>A band pass whose peak gain is 1.</summary>
    public static Biquad BandPass(double frequency, double q)
    {
        var (cos, alpha) = Terms(frequency, q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public double Next(double x)
    {
        var y = (_b0 * x) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
        (_x2, _x1, _y2, _y1) = (_x1, x, _y1, y);
        return y;
    }

    private static (double Cos, double Alpha) Terms(double frequency, double q)
    {
        // Angle the wave advances per sample: 11025 Hz at 44100 gives pi/2, so the cosine is 0.
        var w = 2 * Math.PI * frequency / WavFile.SampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }
}
