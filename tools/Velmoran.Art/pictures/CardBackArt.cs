/*
 * Draws the card back at CardArt's card size, and the deck picture by drawing that back four
 * times. Draw builds up a blank card, a red field, a clipped lattice, a border and the wheel; Deck
 * calls Draw under a changed transform, so a change to the back shows in both. ShipsWheel takes
 * its proportions from its radius alone and can be placed anywhere on a canvas.
 */
using SkiaSharp;

namespace Velmoran.Art;

/// <summary>The card back, the draw pile's stack of backs, and the ship's wheel they carry.</summary>
internal static class CardBackArt
{
    /// <summary>The card back: a crimson field with a gold lattice and a ship's wheel, in a white margin.</summary>
    public static void Draw(SKCanvas canvas)
    {
        CardArt.Blank(canvas, SKColors.White, new SKColor(0xEE, 0xEA, 0xE0));
        var field = new SKRect(8, 8, CardArt.Width - 8, CardArt.Height - 8);
        using var fieldShape = Shapes.RoundRect(field, 9);
        using (var shader = Ink.Radial(new SKPoint(CardArt.Width / 2, CardArt.Height / 2), 130, new SKColor(0xA3, 0x1E, 0x32), new SKColor(0x5E, 0x0B, 0x1A)))
        using (var paint = Ink.Shaded(shader))
        {
            canvas.DrawPath(fieldShape, paint);
        }

        canvas.Save();
        canvas.ClipPath(fieldShape, SKClipOperation.Intersect, true);
        using (var lattice = Ink.Stroke(CardArt.Gold.WithAlpha(0x55), 1.6f))
        {
            // Each line crosses one card height both ways, so it slants at 45 degrees. Starting
            // 224 pixels left of the card lets the lines fill the left corners too, and the clip
            // cuts what passes the field.
            for (var d = -CardArt.Height; d < CardArt.Width + CardArt.Height; d += 18)
            {
                canvas.DrawLine(d, 0, d + CardArt.Height, CardArt.Height, lattice);
                canvas.DrawLine(d, CardArt.Height, d + CardArt.Height, 0, lattice);
            }
        }

        canvas.Restore();
        using (var border = Ink.Stroke(CardArt.Gold, 2.2f))
        {
            canvas.DrawRoundRect(new SKRect(14, 14, CardArt.Width - 14, CardArt.Height - 14), 6, 6, border);
        }

        ShipsWheel(canvas, CardArt.Width / 2, CardArt.Height / 2, 40);
    }

    /// <summary>The draw pile: a few backs stacked with a slight offset.</summary>
    public static void Deck(SKCanvas canvas)
    {
        const int cards = 4;
        const float step = 3.5f;
        // Four backs shifted by 3.5 pixels must still fit one card's width: (160 - 10.5) / 160 is
        // about 0.934, so the rearmost back, 149.5 wide and moved 10.5 to the right, ends at 160.
        var scale = (CardArt.Width - (step * (cards - 1))) / CardArt.Width;
        for (var i = 0; i < cards; i++)
        {
            canvas.Save();
            // The first back drawn lies furthest down and right; the last is at the origin, on
            // top.
            canvas.Translate(step * (cards - 1 - i), step * (cards - 1 - i));
            canvas.Scale(scale);
            Draw(canvas);
            canvas.Restore();
        }
    }

    /// <summary>A ship's wheel: rim, hub and eight spokes that end in handles.</summary>
    public static void ShipsWheel(SKCanvas canvas, float x, float y, float radius)
    {
        using var shadow = Ink.Stroke(new SKColor(0x2A, 0x05, 0x0C, 0x90), radius * 0.2f);
        using var gold = Ink.Stroke(new SKColor(0xE0, 0xB0, 0x48), radius * 0.14f);
        using var goldFill = Ink.Fill(new SKColor(0xE0, 0xB0, 0x48));
        // Spokes and rim are stroked in two full passes, dark and slightly offset first, then
        // gold, so that no shadow falls over gold.
        foreach (var (paint, offset) in new[] { (shadow, radius * 0.05f), (gold, 0f) })
        {
            for (var i = 0; i < 8; i++)
            {
                var angle = MathF.PI * i / 4;
                var dx = MathF.Cos(angle);
                var dy = MathF.Sin(angle);
                canvas.DrawLine(x + offset, y + offset, x + offset + (dx * radius * 1.28f), y + offset + (dy * radius * 1.28f), paint);
            }

            canvas.DrawCircle(x + offset, y + offset, radius * 0.82f, paint);
        }

        for (var i = 0; i < 8; i++)
        {
            var angle = MathF.PI * i / 4;
            canvas.DrawCircle(x + (MathF.Cos(angle) * radius * 1.28f), y + (MathF.Sin(angle) * radius * 1.28f), radius * 0.12f, goldFill);
        }

        canvas.DrawCircle(x, y, radius * 0.26f, goldFill);
        using var hub = Ink.Fill(new SKColor(0x7A, 0x12, 0x22));
        canvas.DrawCircle(x, y, radius * 0.11f, hub);
    }
}
