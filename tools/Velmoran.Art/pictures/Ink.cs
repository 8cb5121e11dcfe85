/*
 * Builds the paints, gradient shaders and blurred effects that the drawing classes share. Fill,
 * Stroke and Shaded hand a new paint to the caller, who disposes of it; Shadow starts from Fill
 * and InnerGlow from Stroke, each adding a blur mask. Both wrap their canvas changes in Save and
 * Restore, so the caller's matrix and clip survive.
 */
using SkiaSharp;

namespace Velmoran.Art;

/// <summary>Paints used all over the drawings: antialiased fills, strokes and shader fills.</summary>
internal static class Ink
{
    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = color,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Shaded(SKShader shader) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = shader };

    /// <summary>
    /// Only the rectangle's top, bottom and middle x count, so one of zero width still gives a
    /// valid gradient.
    /// </summary>
    public static SKShader Vertical(SKRect r, SKColor top, SKColor bottom) =>
        SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), [top, bottom], SKShaderTileMode.Clamp);

    public static SKShader Vertical(SKRect r, SKColor[] colors, float[] stops) =>
        SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), colors, stops, SKShaderTileMode.Clamp);

    public static SKShader Radial(SKPoint centre, float radius, SKColor inner, SKColor outer) =>
        SKShader.CreateRadialGradient(centre, radius, [inner, outer], SKShaderTileMode.Clamp);

    /// <summary>Fills a shape with the paint's shadow only: a soft dark copy, offset and blurred.</summary>
    public static void Shadow(SKCanvas canvas, SKPath shape, float dx, float dy, float blur, SKColor color)
    {
        using var paint = Fill(color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        canvas.Save();
        canvas.Translate(dx, dy);
        canvas.DrawPath(shape, paint);
        canvas.Restore();
    }

    /// <summary>Darkens the inside of a shape towards its edge, the way old paper and worn wood darken.</summary>
    public static void InnerGlow(SKCanvas canvas, SKPath shape, float width, SKColor color)
    {
        canvas.Save();
        canvas.ClipPath(shape, SKClipOperation.Intersect, true);
        // The stroke is centred on the outline and the clip drops its outer half: a width of 10
        // darkens about 5 pixels inwards, softened by a blur of 4.
        using var paint = Stroke(color, width);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width / 2.5f);
        canvas.DrawPath(shape, paint);
        canvas.Restore();
    }

    /// <summary>
    /// Going from a at t = 0 to b at t = 1, alpha included, keeps each channel within a byte. Red
    /// 158 mixed 0.15 towards 255 gives 172.55, rounded to 173.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + ((b.Red - a.Red) * t)),
        (byte)Math.Round(a.Green + ((b.Green - a.Green) * t)),
        (byte)Math.Round(a.Blue + ((b.Blue - a.Blue) * t)),
        (byte)Math.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));
}
