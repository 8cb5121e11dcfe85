/*
 * Paints the title picture back to front: Ribbon lays the tails, the band and its lettering, then
 * Draw sets the large title over them. The title is turned into a path once, and its shadow, edge,
 * gold and shine all follow that one outline. Both methods centre on half the width, but other
 * measures are fixed pixels, and only the ribbon's lower edge follows the height.
 */
using SkiaSharp;

namespace Velmoran.Art;

/// <summary>The title "Velmoran Rummy": gold letters over a red ribbon.</summary>
internal static class LogoArt
{
    public static void Draw(SKCanvas canvas, ArtFonts fonts, int width, int height)
    {
        Ribbon(canvas, fonts, width, height);

        using var font = fonts.At(236);
        const string title = "Velmoran";
        var baseline = 262f;
        using var outline = font.GetTextPath(title, new SKPoint(0, 0));
        var bounds = outline.Bounds;
        // The path was made with its baseline at y = 0, so moving it down by the baseline value is
        // enough. Subtracting the middle of its bounds centres the visible letters, not their
        // advance width.
        outline.Transform(SKMatrix.CreateTranslation((width / 2f) - bounds.MidX, baseline));

        Ink.Shadow(canvas, outline, 6, 12, 10, new SKColor(0, 0, 0, 0xA0));
        // Half of this 16 pixel stroke falls inside the letters and is covered by the gold fill
        // drawn next, leaving an 8 pixel rim outside.
        using (var edge = Ink.Stroke(new SKColor(0x3A, 0x1C, 0x06), 16))
        {
            canvas.DrawPath(outline, edge);
        }

        var letters = outline.Bounds;
        using (var gold = Ink.Vertical(letters,
            [new SKColor(0xFF, 0xF6, 0xC0), new SKColor(0xF4, 0xC4, 0x40), new SKColor(0xB8, 0x74, 0x10), new SKColor(0xF0, 0xB8, 0x38)],
            [0f, 0.45f, 0.75f, 1f]))
        using (var fill = Ink.Shaded(gold))
        {
            canvas.DrawPath(outline, fill);
        }

        using var shine = Ink.Stroke(new SKColor(0xFF, 0xFF, 0xE8, 0x90), 3);
        canvas.Save();
        canvas.Translate(-2, -3);
        // The clip is fixed while the canvas is shifted, and the shift is then undone, so the
        // stroke is drawn in place but shows only inside a copy of the letters moved 2 left and 3
        // up. That keeps the shine on left and upper edges and drops it on right and lower ones.
        canvas.ClipPath(outline, SKClipOperation.Intersect, true);
        canvas.Translate(2, 3);
        canvas.DrawPath(outline, shine);
        canvas.Restore();
    }

    /// <summary>A swallow-tailed ribbon under the title with "RUMMY" on it.</summary>
    private static void Ribbon(SKCanvas canvas, ArtFonts fonts, int width, int height)
    {
        var (left, right, top, bottom) = ((width / 2f) - 430, (width / 2f) + 430, 300f, height - 44f);
        var red = new SKColor(0x9E, 0x16, 0x1E);
        var darkRed = new SKColor(0x5C, 0x08, 0x10);
        foreach (var side in new[] { -1f, 1f })
        {
            // Each tail starts 40 pixels inside the band's end, so the band painted later hides
            // the join. It reaches 540 pixels from the centre, which takes a picture 1080 wide to
            // show whole.
            var inner = side < 0 ? left + 40 : right - 40;
            var outer = inner + (side * 150);
            using var tail = Shapes.Polygon(new(inner, top + 26), new(outer, top + 26), new(outer - (side * 44), (top + bottom + 52) / 2), new(outer, bottom + 26), new(inner, bottom + 26));
            Ink.Shadow(canvas, tail, 0, 6, 6, new SKColor(0, 0, 0, 0x70));
            using var paint = Ink.Fill(darkRed);
            canvas.DrawPath(tail, paint);
        }

        using var band = new SKPathBuilder();
        band.MoveTo(left, top);
        // A quadratic curve rises half way to its control point, so both edges bow up 15 pixels in
        // the middle and the band keeps its height.
        band.QuadTo(width / 2f, top - 30, right, top);
        band.LineTo(right, bottom);
        band.QuadTo(width / 2f, bottom - 30, left, bottom);
        band.Close();
        using var bandPath = band.Detach();
        Ink.Shadow(canvas, bandPath, 0, 8, 8, new SKColor(0, 0, 0, 0x80));
        using (var cloth = Ink.Vertical(bandPath.Bounds, Ink.Mix(red, SKColors.White, 0.15f), Ink.Mix(red, SKColors.Black, 0.25f)))
        using (var paint = Ink.Shaded(cloth))
        {
            canvas.DrawPath(bandPath, paint);
        }

        using (var hem = Ink.Stroke(new SKColor(0xF0, 0xC0, 0x50), 4))
        {
            canvas.DrawPath(bandPath, hem);
        }

        using var font = fonts.At(96);
        using var letters = Ink.Fill(new SKColor(0xFF, 0xF2, 0xD4));
        using var shadow = Ink.Fill(new SKColor(0x30, 0x02, 0x06, 0xC0));
        var baseline = ((top + bottom) / 2f) + 20;
        canvas.DrawText("RUMMY", (width / 2f) + 3, baseline + 4, SKTextAlign.Center, font, shadow);
        canvas.DrawText("RUMMY", width / 2f, baseline, SKTextAlign.Center, font, letters);
        foreach (var side in new[] { -1f, 1f })
        {
            using var star = Shapes.Star((width / 2f) + (side * 300), baseline - 34, 22, 9, 5);
            using var gold = Ink.Fill(new SKColor(0xF4, 0xC4, 0x40));
            canvas.DrawPath(star, gold);
        }
    }
}
