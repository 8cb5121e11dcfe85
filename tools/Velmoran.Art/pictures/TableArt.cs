/*
 * Paints two pictures: the table and the marked area for discards. Table lays the wooden rim
 * first, then clips to a rounded outline to put felt, compass and a thin gilt line inside it, and
 * finishes the edge once the clip is undone. The rim's wood runs on a little under the felt, so it
 * has to be painted before it. Insets are fixed pixels, so the canvas must be clearly larger than
 * their sum.
 */
using SkiaSharp;

namespace Velmoran.Art;

/// <summary>The card table: green felt in a ship's-wood rim, and the faint outline of the discard area.</summary>
internal static class TableArt
{
    private const float RimWidth = 30;

    public static void Table(SKCanvas canvas, int width, int height)
    {
        Rim(canvas, width, height);
        using (var frame = Ink.Stroke(new SKColor(0, 0, 0, 0x60), 2))
        {
            // Set 1 px in, so that the 2 px line lies wholly on the canvas.
            canvas.DrawRect(new SKRect(1, 1, width - 1, height - 1), frame);
        }

        var felt = new SKRect(RimWidth, RimWidth, width - RimWidth, height - RimWidth);
        using var feltShape = Shapes.RoundRect(felt, 26);
        canvas.Save();
        canvas.ClipPath(feltShape, SKClipOperation.Intersect, true);
        Materials.Felt(canvas, felt, 43);
        CompassWatermark(canvas, width / 2f, height / 2f, 300);
        using (var line = Ink.Stroke(new SKColor(0xE8, 0xC8, 0x70, 0x3A), 3))
        {
            canvas.DrawRoundRect(new SKRect(felt.Left + 34, felt.Top + 34, felt.Right - 34, felt.Bottom - 34), 18, 18, line);
        }

        canvas.Restore();
        // The felt lies a little below the rim: a shadow along its edge and a brass bead round it.
        Ink.InnerGlow(canvas, feltShape, 36, new SKColor(0, 0, 0, 0xB0));
        // The bead is centred on the felt's outline, so the outer half of its 3 px would be lost
        // if the clip were still in place.
        using var brass = Ink.Stroke(new SKColor(0xC8, 0x98, 0x40), 3);
        canvas.DrawPath(feltShape, brass);
    }

    /// <summary>Four rails of wood, the grain running along each, meeting in mitred corners.</summary>
    private static void Rim(SKCanvas canvas, int width, int height)
    {
        // The rails are 38 px deep, 8 more than the rim's width. The felt's corner rounding of 26
        // cuts back about 7.6 px in both x and y on the diagonal, and the extra 8 keep wood behind
        // that gap.
        var (w, h, r) = ((float)width, (float)height, RimWidth + 8);
        var rails = new (SKPoint[] Outline, SKRect Area, bool AlongY)[]
        {
            ([new(0, 0), new(w, 0), new(w - r, r), new(r, r)], new SKRect(0, 0, w, r), false),
            ([new(0, h), new(r, h - r), new(w - r, h - r), new(w, h)], new SKRect(0, h - r, w, h), false),
            ([new(0, 0), new(r, r), new(r, h - r), new(0, h)], new SKRect(0, 0, r, h), true),
            ([new(w, 0), new(w, h), new(w - r, h - r), new(w - r, r)], new SKRect(w - r, 0, w, h), true),
        };
        var seed = 41u;
        foreach (var (outline, area, alongY) in rails)
        {
            using var shape = Shapes.Polygon(outline);
            canvas.Save();
            // The rails' areas overlap in the corners; clipping to the slanted outline gives each
            // rail its half, so the grain turns at a 45 degree joint.
            canvas.ClipPath(shape, SKClipOperation.Intersect, true);
            Materials.Wood(canvas, area, seed++, new SKColor(0x8A, 0x4E, 0x22), new SKColor(0x3E, 0x1E, 0x0A), alongY);
            canvas.Restore();
        }

        using var joints = Ink.Stroke(new SKColor(0x18, 0x0A, 0x02, 0xB0), 2);
        canvas.DrawLine(0, 0, r, r, joints);
        canvas.DrawLine(w, 0, w - r, r, joints);
        canvas.DrawLine(0, h, r, h - r, joints);
        canvas.DrawLine(w, h, w - r, h - r, joints);
    }

    public static void DiscardArea(SKCanvas canvas, int width, int height)
    {
        // With an inset of 5 the 4 px outline stays 3 px clear of the canvas edge.
        var area = new SKRect(5, 5, width - 5, height - 5);
        using (var fill = Ink.Fill(new SKColor(255, 255, 255, 0x12)))
        {
            canvas.DrawRoundRect(area, 20, 20, fill);
        }

        using var dashes = SKPathEffect.CreateDash([18, 10], 0);
        using var outline = Ink.Stroke(new SKColor(0xFF, 0xF4, 0xD8, 0x70), 4);
        outline.PathEffect = dashes;
        canvas.DrawRoundRect(area, 20, 20, outline);

        // A faint arrow into the area says what it is for.
        using var arrow = Shapes.Polygon(
            new(width / 2f - 14, height / 2f - 40), new(width / 2f + 14, height / 2f - 40), new(width / 2f + 14, height / 2f),
            new(width / 2f + 34, height / 2f), new(width / 2f, height / 2f + 38), new(width / 2f - 34, height / 2f),
            new(width / 2f - 14, height / 2f));
        using var arrowInk = Ink.Fill(new SKColor(0xFF, 0xF4, 0xD8, 0x30));
        canvas.DrawPath(arrow, arrowInk);
    }

    /// <summary>A large compass rose printed faintly into the felt.</summary>
    private static void CompassWatermark(SKCanvas canvas, float x, float y, float radius)
    {
        using var ink = Ink.Stroke(new SKColor(0xC8, 0xF0, 0xD0, 0x1C), 4);
        canvas.DrawCircle(x, y, radius, ink);
        canvas.DrawCircle(x, y, radius * 0.92f, ink);
        using var fill = Ink.Fill(new SKColor(0xC8, 0xF0, 0xD0, 0x14));
        using var diagonal = Shapes.Star(x, y, radius * 0.62f, radius * 0.12f, 4);
        // Turns the smaller star about its own centre, so that its tips fall between those of the
        // main one. Both fills are translucent, so they add up where the stars overlap.
        diagonal.Transform(SKMatrix.CreateRotationDegrees(45, x, y));
        canvas.DrawPath(diagonal, fill);
        using var main = Shapes.Star(x, y, radius * 0.98f, radius * 0.14f, 4);
        canvas.DrawPath(main, fill);
        canvas.DrawPath(main, ink);
    }
}
