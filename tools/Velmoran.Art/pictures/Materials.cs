using SkiaSharp;

namespace Velmoran.Art;

/// <summary>The surfaces of the pirate look: ship's wood, old parchment, table felt.</summary>
internal static class Materials
{
    /// <summary>
    /// Lays a tinted wash of Perlin noise over a rectangle: the noise's red channel, less
    /// <paramref name="bias"/>, times <paramref name="strength"/> is the wash's opacity.
    /// </summary>
    public static void NoiseWash(SKCanvas canvas, SKRect area, float frequencyX, float frequencyY, int octaves, float seed,
        SKColor tint, float strength, float bias, bool turbulence = false)
    {
        float[] matrix =
        [
            0, 0, 0, 0, tint.Red / 255f,
            0, 0, 0, 0, tint.Green / 255f,
            0, 0, 0, 0, tint.Blue / 255f,
            strength, 0, 0, 0, -bias * strength,
        ];
        using var noise = turbulence
            ? SKShader.CreatePerlinNoiseTurbulence(frequencyX, frequencyY, octaves, seed)
            : SKShader.CreatePerlinNoiseFractalNoise(frequencyX, frequencyY, octaves, seed);
        using var filter = SKColorFilter.CreateColorMatrix(matrix);
        using var paint = Ink.Shaded(noise);
        paint.ColorFilter = filter;
        canvas.DrawRect(area, paint);
    }

    /// <summary>Planks of ship's wood filling <paramref name="area"/>, grain running along x (or y).</summary>
    public static void Wood(SKCanvas canvas, SKRect area, uint seed, SKColor light, SKColor dark, bool alongY = false)
    {
        canvas.Save();
        canvas.ClipRect(area);
        if (alongY)
        {
            // Draw the grain along x in a turned frame.
            canvas.Translate(area.Left, area.Bottom);
            canvas.RotateDegrees(-90);
            area = new SKRect(0, 0, area.Height, area.Width);
        }

        using (var baseShader = Ink.Vertical(area, [light, Ink.Mix(light, dark, 0.45f), dark], [0f, 0.55f, 1f]))
        using (var basePaint = Ink.Shaded(baseShader))
        {
            canvas.DrawRect(area, basePaint);
        }

        // Long streaks: noise stretched along the grain.
        NoiseWash(canvas, area, 0.0025f, 0.09f, 3, seed, Ink.Mix(dark, SKColors.Black, 0.35f), 2.4f, 0.42f);
        NoiseWash(canvas, area, 0.004f, 0.05f, 2, seed + 7, Ink.Mix(light, SKColors.White, 0.25f), 1.4f, 0.55f);

        // Fine grain lines that wander a little.
        var random = new Xorshift(seed * 2654435761UL + 1);
        var lines = (int)(area.Height / 6);
        using var grain = Ink.Stroke(Ink.Mix(dark, SKColors.Black, 0.5f).WithAlpha(46), 1.2f);
        for (var i = 0; i < lines; i++)
        {
            var y = area.Top + random.Range(0, area.Height);
            var amplitude = random.Range(1f, 5f);
            var wavelength = random.Range(180f, 520f);
            var phase = random.Range(0, 6.28f);
            using var builder = new SKPathBuilder();
            builder.MoveTo(area.Left, y);
            for (var x = area.Left; x <= area.Right; x += 12)
            {
                builder.LineTo(x, y + (amplitude * MathF.Sin(phase + (x / wavelength * 6.28f))));
            }

            using var path = builder.Detach();

            grain.StrokeWidth = random.Range(0.6f, 1.8f);
            canvas.DrawPath(path, grain);
        }

        canvas.Restore();
    }

    /// <summary>Old parchment inside a shape: a warm cream with blotches and edges darkened by age.</summary>
    public static void Parchment(SKCanvas canvas, SKPath shape, uint seed, float edge)
    {
        var bounds = shape.Bounds;
        canvas.Save();
        canvas.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var shader = Ink.Radial(new SKPoint(bounds.MidX, bounds.MidY), Math.Max(bounds.Width, bounds.Height) * 0.7f,
            new SKColor(0xF6, 0xE7, 0xC1), new SKColor(0xE2, 0xC6, 0x8E)))
        using (var paint = Ink.Shaded(shader))
        {
            canvas.DrawRect(bounds, paint);
        }

        // Stains a few to the sheet whatever its size, over a fine fibre.
        var stains = 2.5f / Math.Max(bounds.Width, bounds.Height);
        NoiseWash(canvas, bounds, stains, stains, 4, seed, new SKColor(0x9A, 0x6B, 0x2E), 0.8f, 0.45f);
        NoiseWash(canvas, bounds, 0.03f, 0.03f, 2, seed + 3, new SKColor(0x7A, 0x52, 0x22), 0.3f, 0.4f);
        canvas.Restore();
        Ink.InnerGlow(canvas, shape, edge, new SKColor(0x6B, 0x3F, 0x12, 0xA0));
    }

    /// <summary>Green baize with a lighter pool in the middle and a fine nap.</summary>
    public static void Felt(SKCanvas canvas, SKRect area, uint seed)
    {
        using (var shader = Ink.Radial(new SKPoint(area.MidX, area.MidY * 0.96f), area.Width * 0.62f,
            new SKColor(0x23, 0x7A, 0x4C), new SKColor(0x0C, 0x3B, 0x24)))
        using (var paint = Ink.Shaded(shader))
        {
            canvas.DrawRect(area, paint);
        }

        NoiseWash(canvas, area, 0.004f, 0.004f, 3, seed, new SKColor(0x05, 0x22, 0x12), 0.6f, 0.45f);
        NoiseWash(canvas, area, 0.6f, 0.6f, 1, seed + 1, new SKColor(0x9F, 0xE0, 0xB0), 0.07f, 0.3f);
    }
}
