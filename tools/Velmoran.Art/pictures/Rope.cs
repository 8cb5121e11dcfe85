using SkiaSharp;

namespace Velmoran.Art;

/// <summary>A twisted rope laid along an outline: slanted strands placed one after another.</summary>
internal static class Rope
{
    public static readonly SKColor Hemp = new(0xE8, 0xCB, 0x8E);
    public static readonly SKColor Tar = new(0x4A, 0x2E, 0x10);

    public static void Along(SKCanvas canvas, SKPath path, float thickness, SKColor light, SKColor dark)
    {
        using (var core = Ink.Stroke(dark, thickness * 0.9f))
        {
            canvas.DrawPath(path, core);
        }

        // One strand: a slanted oval across the rope, lit on one side, every 0.62 of the thickness.
        var strand = new SKRect(-thickness * 0.56f, -thickness * 0.26f, thickness * 0.56f, thickness * 0.26f);
        var step = thickness * 0.62f;
        using var shading = SKShader.CreateLinearGradient(new SKPoint(0, strand.Top), new SKPoint(0, strand.Bottom),
            [Ink.Mix(light, SKColors.White, 0.35f), light, Ink.Mix(light, dark, 0.55f)], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
        using var fill = Ink.Shaded(shading);
        using var line = Ink.Stroke(dark.WithAlpha(0xC0), Math.Max(1f, thickness * 0.07f));
        using var measure = new SKPathMeasure(path, false, 1);
        do
        {
            var count = (int)MathF.Floor(measure.Length / step);
            // Strands spread evenly over the contour so a closed outline has no seam.
            var spacing = count > 0 ? measure.Length / count : step;
            for (var i = 0; i < count; i++)
            {
                if (!measure.GetPositionAndTangent(i * spacing, out var position, out var tangent))
                {
                    continue;
                }

                canvas.Save();
                canvas.Translate(position.X, position.Y);
                canvas.RotateRadians(MathF.Atan2(tangent.Y, tangent.X));
                canvas.RotateDegrees(58);
                canvas.DrawOval(strand, fill);
                canvas.DrawOval(strand, line);
                canvas.Restore();
            }
        }
        while (measure.NextContour());
    }
}
