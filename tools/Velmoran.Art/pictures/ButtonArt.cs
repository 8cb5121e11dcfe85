/*
 * Draws a wooden button in one of four states, back to front: a halo for hover, the shadow, the
 * wood, the rope, two nails and a grey wash when disabled. The parts are placed from one board
 * rectangle, so moving that rectangle moves the whole button. Nail needs only a position and a
 * radius, so it also works apart from Draw.
 */
using SkiaSharp;

namespace Velmoran.Art;

/// <summary>Rope-bound wooden buttons in their four states; the game letters them itself.</summary>
internal static class ButtonArt
{
    public enum State
    {
        Normal,
        Hover,
        Pressed,
        Disabled,
    }

    public static void Draw(SKCanvas canvas, int width, int height, State state)
    {
        var sink = state == State.Pressed ? 5f : 0f;
        // Pressing shifts the board 5 pixels down without resizing it: the top goes from 12 to 17
        // and the bottom margin from 20 to 15. The tighter shadow below completes the look of a
        // pushed button.
        var board = new SKRect(14, 12 + sink, width - 14, height - 20 + sink);
        using var boardShape = Shapes.RoundRect(board, 30);

        if (state == State.Hover)
        {
            using var glow = Ink.Fill(new SKColor(0xFF, 0xE0, 0x80, 0xF0));
            // The Outer style paints only outside the shape, which leaves a halo and no colour
            // under the wood.
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Outer, 7);
            canvas.DrawPath(boardShape, glow);
        }

        Ink.Shadow(canvas, boardShape, 0, state == State.Pressed ? 2 : 8, state == State.Pressed ? 3 : 6, new SKColor(0, 0, 0, 0x90));

        var (light, dark) = state switch
        {
            State.Hover => (new SKColor(0xC6, 0x8A, 0x48), new SKColor(0x7C, 0x4A, 0x1E)),
            State.Pressed => (new SKColor(0x8E, 0x58, 0x2A), new SKColor(0x52, 0x2E, 0x10)),
            State.Disabled => (new SKColor(0x8C, 0x86, 0x7E), new SKColor(0x5A, 0x55, 0x50)),
            _ => (new SKColor(0xAE, 0x72, 0x3A), new SKColor(0x68, 0x3C, 0x16)),
        };
        // The clip cuts the wood, which is given a plain rectangle, to the rounded board. It is
        // lifted before the rope, which is drawn unclipped.
        canvas.Save();
        canvas.ClipPath(boardShape, SKClipOperation.Intersect, true);
        Materials.Wood(canvas, board, 17, light, dark);
        canvas.Restore();
        Ink.InnerGlow(canvas, boardShape, state == State.Pressed ? 26 : 14, new SKColor(0x20, 0x0C, 0x00, state == State.Pressed ? (byte)0xC0 : (byte)0x70));

        var (hemp, tar) = state == State.Disabled
            ? (new SKColor(0xA8, 0xA4, 0x9C), new SKColor(0x55, 0x52, 0x4E))
            : state == State.Hover ? (new SKColor(0xF0, 0xD4, 0x98), Rope.Tar) : (Rope.Hemp, Rope.Tar);
        var ropeLine = new SKRect(board.Left + 4, board.Top + 4, board.Right - 4, board.Bottom - 4);
        using (var ropePath = Shapes.RoundRect(ropeLine, 27))
        {
            Rope.Along(canvas, ropePath, 15, hemp, tar);
        }

        foreach (var x in new[] { board.Left + 32, board.Right - 32 })
        {
            // The nails sit 38 pixels in from each end: at width 400 the board runs from 14 to 386
            // and the nails are at 52 and 348.
            Nail(canvas, x + (x < board.MidX ? 6 : -6), board.MidY, 9, state == State.Disabled);
        }

        if (state == State.Disabled)
        {
            // Washed out, so it reads as unavailable beside the others.
            using var wash = Ink.Fill(new SKColor(0x50, 0x50, 0x50, 0x50));
            canvas.DrawPath(boardShape, wash);
        }
    }

    /// <summary>A round brass nail head.</summary>
    public static void Nail(SKCanvas canvas, float x, float y, float radius, bool dull = false)
    {
        using var head = Ink.Radial(new SKPoint(x - (radius * 0.35f), y - (radius * 0.35f)), radius * 1.3f,
            dull ? new SKColor(0xD0, 0xCC, 0xC4) : new SKColor(0xFF, 0xEA, 0xA0), dull ? new SKColor(0x6A, 0x66, 0x60) : new SKColor(0x8A, 0x5C, 0x14));
        using var paint = Ink.Shaded(head);
        using var shadow = Ink.Fill(new SKColor(0, 0, 0, 0x70));
        canvas.DrawCircle(x + 1.5f, y + 2, radius, shadow);
        canvas.DrawCircle(x, y, radius, paint);
    }
}
