/*
 * Paints five separate interface pictures; the public methods neither call one another nor share
 * state. Raised pieces are built up in layers: a shadow under the outline, parchment or wood
 * inside it, then edge lines, nails or ornaments on top. Wood is laid on a bare rectangle, so
 * round shapes need a clip around that call, undone by Restore before the edge is finished. Many
 * insets are fixed pixels, so another canvas size changes the proportions.
 */
using SkiaSharp;

namespace Velmoran.Art;

/// <summary>The parchment panel, the side menu's wooden board, the opponents' name plates, the guest's portrait and the menu icon.</summary>
internal static class PanelArt
{
    public static void Panel(SKCanvas canvas, int width, int height)
    {
        var sheet = new SKRect(24, 20, width - 24, height - 32);
        using var shape = Shapes.RoundRect(sheet, 28);
        Ink.Shadow(canvas, shape, 0, 12, 14, new SKColor(0, 0, 0, 0x80));
        Materials.Parchment(canvas, shape, 29, 80);
        var ink = new SKColor(0x5A, 0x34, 0x10);
        using (var outer = Ink.Stroke(ink.WithAlpha(0xA0), 5))
        using (var inner = Ink.Stroke(ink.WithAlpha(0x70), 2.5f))
        {
            canvas.DrawRoundRect(new SKRect(sheet.Left + 30, sheet.Top + 30, sheet.Right - 30, sheet.Bottom - 30), 14, 14, outer);
            canvas.DrawRoundRect(new SKRect(sheet.Left + 44, sheet.Top + 44, sheet.Right - 44, sheet.Bottom - 44), 8, 8, inner);
        }

        using var corner = Ink.Fill(new SKColor(0x8A, 0x22, 0x14, 0xD0));
        foreach (var (x, y) in new[] { (sheet.Left + 30, sheet.Top + 30), (sheet.Right - 30, sheet.Top + 30), (sheet.Left + 30, sheet.Bottom - 30), (sheet.Right - 30, sheet.Bottom - 30) })
        {
            // The star stands on the corner point that the outer line's rounding of 14 leaves
            // empty. Its arms of 26 px end 4 px inside the sheet, since that corner lies 30 px in.
            using var star = Shapes.Star(x, y, 26, 7, 4);
            canvas.DrawPath(star, corner);
        }
    }

    public static void SidePanel(SKCanvas canvas, int width, int height)
    {
        const int planks = 3;
        // The right 26 px are kept for the edge strip; at a width of 326 each plank gets 100 px.
        var plankWidth = (width - 26f) / planks;
        for (var i = 0; i < planks; i++)
        {
            var plank = new SKRect(i * plankWidth, 0, (i + 1) * plankWidth, height);
            Materials.Wood(canvas, plank, (uint)(61 + i), new SKColor(0x6E, 0x40, 0x1C), new SKColor(0x30, 0x18, 0x08), alongY: true);
            // Half of the seam lies beyond the plank's right side, where the next plank, or the
            // edge strip after the last one, is painted over it.
            using var seam = Ink.Stroke(new SKColor(0x14, 0x08, 0x02, 0xD0), 3);
            canvas.DrawLine(plank.Right, 0, plank.Right, height, seam);
            foreach (var y in new[] { 40f, height - 40f })
            {
                ButtonArt.Nail(canvas, plank.MidX, y, 7);
            }
        }

        var edge = new SKRect(width - 26, 0, width, height);
        Materials.Wood(canvas, edge, 67, new SKColor(0x4A, 0x2A, 0x10), new SKColor(0x22, 0x10, 0x04), alongY: true);
        using var ropePath = new SKPathBuilder();
        // The rope runs down the middle of the 26 px strip and 10 px past both ends, so its cut
        // ends fall outside the picture.
        ropePath.MoveTo(width - 13, -10);
        ropePath.LineTo(width - 13, height + 10);
        using var rope = ropePath.Detach();
        Rope.Along(canvas, rope, 20, Rope.Hemp, Rope.Tar);
    }

    public static void Nameplate(SKCanvas canvas, int width, int height)
    {
        var plate = new SKRect(8, 8, width - 8, height - 14);
        using var shape = Shapes.RoundRect(plate, 22);
        Ink.Shadow(canvas, shape, 0, 6, 6, new SKColor(0, 0, 0, 0x90));
        canvas.Save();
        canvas.ClipPath(shape, SKClipOperation.Intersect, true);
        Materials.Wood(canvas, plate, 71, new SKColor(0x5E, 0x34, 0x16), new SKColor(0x2A, 0x14, 0x06));
        canvas.Restore();
        Ink.InnerGlow(canvas, shape, 16, new SKColor(0, 0, 0, 0x90));
        using (var brass = Ink.Stroke(new SKColor(0xD8, 0xA8, 0x4C), 4))
        {
            canvas.DrawRoundRect(new SKRect(plate.Left + 10, plate.Top + 10, plate.Right - 10, plate.Bottom - 10), 14, 14, brass);
        }

        foreach (var x in new[] { plate.Left + 30, plate.Right - 30 })
        {
            ButtonArt.Nail(canvas, x, plate.MidY, 8);
        }
    }

    /// <summary>
    /// The guest's portrait: a pirate's head and shoulders in shadow, in tricorn hat, on a round
    /// parchment medallion in a brass ring.
    /// </summary>
    public static void Guest(SKCanvas canvas, int width, int height)
    {
        var (cx, cy) = (width / 2f, height / 2f);
        // Taking the shorter side keeps the disc whole on an oblong canvas, with 10 px left around
        // it: 200 by 160 gives a radius of 70. Both sides must exceed 20 for a positive radius.
        var radius = Math.Min(width, height) / 2f - 10;
        using var disc = Shapes.Circle(cx, cy, radius);
        Ink.Shadow(canvas, disc, 0, 5, 8, new SKColor(0, 0, 0, 0x80));
        Materials.Parchment(canvas, disc, 83, radius * 0.35f);

        canvas.Save();
        canvas.ClipPath(disc, SKClipOperation.Intersect, true);
        var ink = new SKColor(0x3A, 0x22, 0x10);
        using (var fill = Ink.Fill(ink))
        {
            // Shoulders and coat, then the neck and head above them.
            using var shoulders = new SKPathBuilder();
            shoulders.MoveTo(cx - radius * 0.95f, cy + radius);
            shoulders.CubicTo(cx - radius * 0.85f, cy + radius * 0.38f, cx - radius * 0.42f, cy + radius * 0.30f, cx, cy + radius * 0.30f);
            shoulders.CubicTo(cx + radius * 0.42f, cy + radius * 0.30f, cx + radius * 0.85f, cy + radius * 0.38f, cx + radius * 0.95f, cy + radius);
            shoulders.Close();
            using var body = shoulders.Detach();
            canvas.DrawPath(body, fill);
            // The neck reaches from 0.05 to 0.36 and so overlaps both the head, which ends at
            // 0.20, and the coat, which starts at 0.30; in one colour they merge without a gap.
            canvas.DrawRect(new SKRect(cx - radius * 0.13f, cy + radius * 0.05f, cx + radius * 0.13f, cy + radius * 0.36f), fill);
            canvas.DrawOval(new SKRect(cx - radius * 0.30f, cy - radius * 0.42f, cx + radius * 0.30f, cy + radius * 0.20f), fill);

            // The tricorn: a wide brim turned up to three points, over a low crown.
            using var hat = new SKPathBuilder();
            hat.MoveTo(cx - radius * 0.66f, cy - radius * 0.28f);
            hat.QuadTo(cx - radius * 0.40f, cy - radius * 0.38f, cx - radius * 0.30f, cy - radius * 0.62f);
            hat.QuadTo(cx, cy - radius * 0.80f, cx + radius * 0.30f, cy - radius * 0.62f);
            hat.QuadTo(cx + radius * 0.40f, cy - radius * 0.38f, cx + radius * 0.66f, cy - radius * 0.28f);
            // The brim's lower curve passes the middle at -0.36, halfway between its ends at -0.28
            // and its control point at -0.44, and so covers the top of the head at -0.42.
            hat.QuadTo(cx, cy - radius * 0.44f, cx - radius * 0.66f, cy - radius * 0.28f);
            hat.Close();
            using var tricorn = hat.Detach();
            canvas.DrawPath(tricorn, fill);
        }

        // A skull-white band on the hat and a gold earring catch the light.
        using (var band = Ink.Stroke(new SKColor(0xE8, 0xD8, 0xB0), radius * 0.035f))
        {
            canvas.DrawLine(cx - radius * 0.34f, cy - radius * 0.40f, cx + radius * 0.34f, cy - radius * 0.40f, band);
        }

        using (var gold = Ink.Stroke(new SKColor(0xD8, 0xA8, 0x4C), radius * 0.03f))
        {
            // Centred almost on the head's right edge, so that about half of the ring hangs over
            // the parchment, where it stands out.
            canvas.DrawCircle(cx + radius * 0.29f, cy - radius * 0.02f, radius * 0.06f, gold);
        }

        canvas.Restore();
        // Drawn after Restore because the 9 px ring reaches half a pixel beyond the disc, where
        // the clip would shave it. It covers the disc's edge, and the thin rim line sits on its
        // inner side.
        using var ring = Ink.Stroke(new SKColor(0xC8, 0x94, 0x3C), 9);
        canvas.DrawCircle(cx, cy, radius - 4, ring);
        using var rim = Ink.Stroke(new SKColor(0x5A, 0x34, 0x10, 0xC0), 2.5f);
        canvas.DrawCircle(cx, cy, radius - 9, rim);
    }

    public static void Hamburger(SKCanvas canvas, int width, int height)
    {
        var (x, y) = (width / 2f, (height / 2f) - 3);
        // The radius follows the width alone, so the canvas should be about square. At 128 by 128
        // the disc spans y = 9 to 113, leaving more room below for the shadow.
        var radius = (width / 2f) - 12;
        using (var disc = Shapes.Circle(x, y, radius))
        {
            Ink.Shadow(canvas, disc, 0, 5, 5, new SKColor(0, 0, 0, 0x90));
            canvas.Save();
            canvas.ClipPath(disc, SKClipOperation.Intersect, true);
            Materials.Wood(canvas, new SKRect(x - radius, y - radius, x + radius, y + radius), 83, new SKColor(0x9E, 0x66, 0x30), new SKColor(0x58, 0x32, 0x12));
            canvas.Restore();
            Ink.InnerGlow(canvas, disc, 14, new SKColor(0, 0, 0, 0x80));
        }

        using (var ring = Ink.Stroke(new SKColor(0xD8, 0xA8, 0x4C), 5))
        {
            canvas.DrawCircle(x, y, radius - 2.5f, ring);
        }

        using var shadow = Ink.Stroke(new SKColor(0, 0, 0, 0x80), 13);
        using var bar = Ink.Stroke(new SKColor(0xF6, 0xE6, 0xC0), 13);
        // A spacing of 26 with bars 13 thick leaves gaps of 13; each bar is drawn over its own
        // shadow, which lies 2.5 px lower.
        foreach (var dy in new[] { -26f, 0f, 26f })
        {
            canvas.DrawLine(x - 34, y + dy + 2.5f, x + 34, y + dy + 2.5f, shadow);
            canvas.DrawLine(x - 34, y + dy, x + 34, y + dy, bar);
        }
    }
}
