/*
 * Paints one medal from back to front: ribbon, disc shadow, optional laurel, rim, optional beads,
 * enamel field, emblem, sheen and an optional glint. The order matters, because later parts hide
 * the ends and inner halves of earlier ones. The parts on the disc are placed from the shared
 * centre and radii, while the ribbon uses fixed pixels that fit them. MedalFinish supplies the
 * metal and ribbon colours and decides the extras, and the emblem arrives as unit-square layers
 * that are scaled on to the field.
 */
using SkiaSharp;

namespace Velmoran.Art;

/// <summary>
/// An achievement medal on its ribbon, drawn in the 320 x 320 pixels of its picture: a struck metal
/// disc with the row's emblem raised on an enamel field.
/// </summary>
internal static class MedalArt
{
    private const float X = 160;
    private const float Y = 192;
    private const float Rim = 104;
    /// <summary>
    /// The field ends 20 pixels inside the rim. The beads, centred 10 pixels in from the rim with
    /// radius 4.2, need that ring, so change the two radii together.
    /// </summary>
    private const float Field = 84;

    /// <summary>The enamel of each achievement row's field, so the eight medals differ in colour too.</summary>
    public static readonly SKColor[] Enamels =
    [
        new(0x1D, 0x3B, 0x72), new(0x84, 0x1C, 0x24), new(0x12, 0x5E, 0x5A), new(0x4B, 0x24, 0x6C),
        new(0x6E, 0x1A, 0x4A), new(0x14, 0x4A, 0x78), new(0x1F, 0x5C, 0x2C), new(0x2A, 0x2A, 0x34),
    ];

    public static void Draw(SKCanvas canvas, MedalEmblems.Layer[] emblem, MedalFinish finish, SKColor enamel)
    {
        // The ribbon runs down to y = 150 and the disc begins at y = 88, so the disc must come
        // later to cover the ribbon's cut end.
        Ribbon(canvas, finish);
        using (var disc = Shapes.Circle(X, Y, Rim))
        {
            Ink.Shadow(canvas, disc, 0, 6, 7, new SKColor(0, 0, 0, 0x80));
        }

        if (finish.Laurel)
        {
            // Drawn before the rim, which then covers the inner part of each leaf.
            Laurel(canvas, finish);
        }

        using (var rim = Metal(finish, X - Rim, Y - Rim, X + Rim, Y + Rim))
        using (var edge = Ink.Stroke(finish.Dark, 3))
        {
            canvas.DrawCircle(X, Y, Rim, rim);
            // With a 3 pixel stroke, pulling the circle in by 1.5 makes the dark line end flush
            // with the disc.
            canvas.DrawCircle(X, Y, Rim - 1.5f, edge);
        }

        if (finish.Beads)
        {
            // This is the same gradient over the same square as the rim, so a bead matches the
            // metal beneath it and stands out only by its dark edge.
            using var bead = Metal(finish, X - Rim, Y - Rim, X + Rim, Y + Rim);
            using var beadEdge = Ink.Stroke(finish.Dark.WithAlpha(0xC0), 1.2f);
            for (var i = 0; i < 40; i++)
            {
                var angle = MathF.PI * 2 * i / 40;
                var bx = X + (MathF.Cos(angle) * (Rim - 10));
                var by = Y + (MathF.Sin(angle) * (Rim - 10));
                canvas.DrawCircle(bx, by, 4.2f, bead);
                canvas.DrawCircle(bx, by, 4.2f, beadEdge);
            }
        }

        // The light centre sits up and to the left of the disc's middle, in keeping with the metal
        // gradient, which starts light at the top left.
        using (var field = Ink.Radial(new SKPoint(X - 20, Y - 24), Field * 1.3f, Ink.Mix(enamel, SKColors.White, 0.22f), Ink.Mix(enamel, SKColors.Black, 0.35f)))
        using (var fieldPaint = Ink.Shaded(field))
        using (var fieldEdge = Ink.Stroke(finish.Dark, 4))
        {
            canvas.DrawCircle(X, Y, Field, fieldPaint);
            canvas.DrawCircle(X, Y, Field, fieldEdge);
        }

        Emblem(canvas, emblem, finish, enamel);

        // A soft sheen across the upper half, as on polished metal.
        using (var sheenShader = Ink.Vertical(new SKRect(0, Y - Rim, 0, Y), new SKColor(255, 255, 255, 0x50), new SKColor(255, 255, 255, 0)))
        using (var sheen = Ink.Shaded(sheenShader))
        {
            canvas.DrawOval(new SKRect(X - (Rim * 0.8f), Y - Rim + 6, X + (Rim * 0.8f), Y + 4), sheen);
        }

        if (finish.Laurel)
        {
            // This point lies about 90.5 pixels from the centre, on the metal ring between field
            // (84) and rim (104).
            Glint(canvas, X - 62, Y - 66, 22);
        }
    }

    /// <summary>
    /// The gradient runs corner to corner of the given box, so the box decides the shading: parts
    /// sharing a box look lit as one piece, while a small box puts the whole range of tones on a
    /// small part.
    /// </summary>
    private static SKPaint Metal(MedalFinish finish, float left, float top, float right, float bottom)
    {
        var shader = SKShader.CreateLinearGradient(new SKPoint(left, top), new SKPoint(right, bottom),
            [finish.Light, finish.Mid, finish.Dark, finish.Mid], [0f, 0.4f, 0.8f, 1f], SKShaderTileMode.Clamp);
        return Ink.Shaded(shader);
    }

    private static void Ribbon(SKCanvas canvas, MedalFinish finish)
    {
        using var band = Shapes.Polygon(new(100, 4), new(220, 4), new(200, 150), new(120, 150));
        using (var cloth = SKShader.CreateLinearGradient(new SKPoint(100, 0), new SKPoint(220, 0),
            [Ink.Mix(finish.Ribbon, SKColors.Black, 0.3f), finish.Ribbon, Ink.Mix(finish.Ribbon, SKColors.White, 0.12f), finish.Ribbon, Ink.Mix(finish.Ribbon, SKColors.Black, 0.3f)],
            [0f, 0.2f, 0.5f, 0.8f, 1f], SKShaderTileMode.Clamp))
        using (var paint = Ink.Shaded(cloth))
        {
            canvas.DrawPath(band, paint);
        }

        canvas.Save();
        // The stripes are upright but the band narrows from 120 to 80 pixels, so the clip trims
        // the outer stripes along its slanting sides.
        canvas.ClipPath(band, SKClipOperation.Intersect, true);
        using (var stripe = Ink.Fill(finish.Stripe))
        {
            canvas.DrawRect(new SKRect(146, 0, 174, 160), stripe);
            canvas.DrawRect(new SKRect(108, 0, 116, 160), stripe);
            canvas.DrawRect(new SKRect(204, 0, 212, 160), stripe);
        }

        canvas.Restore();
        using (var clasp = Metal(finish, 96, 0, 224, 16))
        using (var claspEdge = Ink.Stroke(finish.Dark, 2))
        {
            canvas.DrawRoundRect(new SKRect(94, 2, 226, 18), 4, 4, clasp);
            canvas.DrawRoundRect(new SKRect(94, 2, 226, 18), 4, 4, claspEdge);
        }

        // One star per level, struck in the medal's metal on the ribbon.
        for (var i = 0; i < finish.Stars; i++)
        {
            // Centres the row on x = 160 with 30 pixels between stars: one star sits at 160, two
            // at 145 and 175, three at 130, 160 and 190. Zero draws none.
            var sx = 160 + ((i - ((finish.Stars - 1) / 2f)) * 30);
            using var star = Shapes.Star(sx, 50, 14, 6, 5);
            using var fill = Metal(finish, sx - 14, 36, sx + 14, 64);
            using var line = Ink.Stroke(finish.Dark, 1.6f);
            canvas.DrawPath(star, fill);
            canvas.DrawPath(star, line);
        }
    }

    private static void Emblem(SKCanvas canvas, MedalEmblems.Layer[] layers, MedalFinish finish, SKColor enamel)
    {
        // Half the diagonal of a 116 pixel square is about 82, so even the unit square's corners
        // stay within the field's radius of 84.
        const float size = 116;
        var box = SKMatrix.CreateScale(size, size).PostConcat(SKMatrix.CreateTranslation(X - (size / 2), Y - (size / 2)));
        foreach (var layer in layers)
        {
            // Transform changes a path in place, so a copy is scaled and the caller's layer stays
            // in the unit square, ready to be drawn again.
            using var path = new SKPath(layer.Path);
            path.Transform(box);
            if (layer.Metal)
            {
                Ink.Shadow(canvas, path, 2.5f, 3.5f, 2.5f, new SKColor(0, 0, 0, 0x90));
                using var fill = Metal(finish, X - (size / 2), Y - (size / 2), X + (size / 2), Y + (size / 2));
                using var line = Ink.Stroke(finish.Dark, 2);
                canvas.DrawPath(path, fill);
                canvas.DrawPath(path, line);
            }
            else
            {
                // Enamel layers get no shadow or outline; a slightly darkened field colour makes
                // them look like gaps in the metal.
                using var fill = Ink.Fill(Ink.Mix(enamel, SKColors.Black, 0.15f));
                canvas.DrawPath(path, fill);
            }
        }
    }

    /// <summary>Laurel leaves round the lower half of the rim.</summary>
    private static void Laurel(SKCanvas canvas, MedalFinish finish)
    {
        using var leaf = Ink.Fill(Ink.Mix(finish.Mid, finish.Light, 0.25f));
        using var vein = Ink.Stroke(finish.Dark, 1.5f);
        foreach (var side in new[] { -1f, 1f })
        {
            // An angle of half pi points straight down, as y grows downwards. The seven leaves on
            // a side go in steps of 13.5 degrees from 111.6 degrees off that direction, a little
            // above the disc's middle, to 30.6, leaving a gap at the foot. Side 1 is the left
            // branch.
            for (var i = 0; i < 7; i++)
            {
                // From beside the disc's middle down to its foot.
                var angle = (MathF.PI / 2) + (side * (MathF.PI * (0.62f - (i * 0.075f))));
                var lx = X + (MathF.Cos(angle) * (Rim + 6));
                var ly = Y + (MathF.Sin(angle) * (Rim + 6));
                canvas.Save();
                canvas.Translate(lx, ly);
                // Tilts the leaf about 52 degrees away from the radius; the sign of the side makes
                // the two branches mirror each other.
                canvas.RotateRadians(angle + (side * 0.9f));
                var oval = new SKRect(-15, -6, 15, 6);
                canvas.DrawOval(oval, leaf);
                canvas.DrawOval(oval, vein);
                canvas.Restore();
            }
        }
    }

    /// <summary>A four-pointed glint of light.</summary>
    private static void Glint(SKCanvas canvas, float x, float y, float radius)
    {
        using var star = Shapes.Star(x, y, radius, radius * 0.16f, 4);
        using var glow = Ink.Fill(new SKColor(255, 255, 255, 0xE8));
        // The solid blur style keeps the star itself fully opaque and adds the soft halo only
        // outside it.
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 2);
        canvas.DrawPath(star, glow);
    }
}
