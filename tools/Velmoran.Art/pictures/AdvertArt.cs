/*
 * Paints the full-screen adverts and the tutorial video's pointer onto a canvas the caller
 * supplies. Multiplayer, Statistics and Tutorial share one path: a backdrop, the scene's own
 * subject, then Frame, Banner and Badge in that order, because each layer covers what was drawn
 * before it. Positions are mostly fractions of the width and height, while borders, text sizes and
 * offsets are fixed pixels, so another picture size changes the balance between them. The night
 * sea's random scatter has a fixed seed, so repeated runs place the same stars and waves.
 */
using SkiaSharp;

namespace Velmoran.Art;

/// <summary>
/// The house adverts: full-screen pictures for the game's other corners (the multiplayer harbour, the
/// medals of the statistics, the tutorial), each a scene in a rope-bound frame with a parchment banner
/// for its call and a brass badge saying where to find it.
/// </summary>
internal static class AdvertArt
{
    private static readonly SKColor InkBrown = new(0x4A, 0x28, 0x0A);
    private static readonly SKColor Cream = new(0xFB, 0xEF, 0xCF);

    public static void Multiplayer(SKCanvas canvas, ArtFonts fonts, int width, int height)
    {
        // NightSea comes first because its sky and sea together cover the whole canvas and would
        // paint out the ships.
        NightSea(canvas, width, height);
        ShipSilhouette.Draw(canvas, width * 0.24f, height * 0.78f, 0.62f);
        ShipSilhouette.Draw(canvas, width * 0.52f, height * 0.74f, 0.46f);
        ShipSilhouette.Draw(canvas, width * 0.76f, height * 0.8f, 0.7f);
        Frame(canvas, width, height);
        Banner(canvas, fonts, width, height, "GATHER YER CREW!", "Sail with friends across the seas in Multiplayer");
        Badge(canvas, fonts, width, height, "Main menu  \u203a  Multiplayer");
    }

    public static void Statistics(SKCanvas canvas, ArtFonts fonts, int width, int height)
    {
        var board = new SKRect(0, 0, width, height);
        Materials.Wood(canvas, board, 211, new SKColor(0x7A, 0x48, 0x20), new SKColor(0x34, 0x1A, 0x08));
        using (var light = Ink.Radial(new SKPoint(width / 2f, height * 0.55f), width * 0.5f, new SKColor(0xFF, 0xD8, 0x90, 0x70), new SKColor(0, 0, 0, 0)))
        using (var lightPaint = Ink.Shaded(light))
        {
            canvas.DrawRect(board, lightPaint);
        }

        (MedalFinish Finish, int Row, float X, float Scale)[] medals =
        [
            (MedalFinish.Bronze, 4, 0.26f, 0.95f), (MedalFinish.Gold, 0, 0.5f, 1.2f), (MedalFinish.Silver, 2, 0.74f, 0.95f),
        ];
        foreach (var (finish, row, x, scale) in medals)
        {
            canvas.Save();
            // The offsets are multiplied by the scale because Translate comes before Scale. The
            // medal's own point (160, 192) therefore lands on width * x and 58% of the height at
            // any size; at scale 1.2 the shift is 192 pixels left and 230.4 up.
            canvas.Translate((width * x) - (160 * scale), (height * 0.58f) - (192 * scale));
            canvas.Scale(scale);
            MedalArt.Draw(canvas, MedalEmblems.ForRow(row), finish, MedalArt.Enamels[row]);
            canvas.Restore();
        }

        Frame(canvas, width, height);
        Banner(canvas, fonts, width, height, "EARN YER MEDALS!", "Eight achievements await the boldest captains");
        Badge(canvas, fonts, width, height, "Main menu  \u203a  Statistics");
    }

    public static void Tutorial(SKCanvas canvas, ArtFonts fonts, int width, int height)
    {
        Materials.Felt(canvas, new SKRect(0, 0, width, height), 223);

        // A fanned hand of a set and a run, as the first contracts ask.
        (int Type, int Number)[] hand = [(1, 7), (2, 7), (3, 7), (4, 9), (4, 10), (4, 11), (4, 12)];
        var centre = new SKPoint(width * 0.6f, height * 0.97f);
        for (var i = 0; i < hand.Length; i++)
        {
            // Angles are spread evenly around zero, 9 degrees apart: seven cards run from -27,
            // through 0 for the fourth, to 27.
            var angle = (i - ((hand.Length - 1) / 2f)) * 9f;
            canvas.Save();
            canvas.Translate(centre.X, centre.Y);
            canvas.RotateDegrees(angle);
            // All cards turn about one point near the bottom edge. Half a card's width at scale
            // 1.2 is 0.6 of Width, so this centres the card over that point, with its top edge 60%
            // of the picture's height above it. The shift has to come before Scale, or it would be
            // enlarged as well.
            canvas.Translate(-CardArt.Width * 0.6f, -(height * 0.6f));
            canvas.Scale(1.2f);
            // The shadow reaches outside the card, so it is drawn before the clip below, which
            // would cut it off.
            using (var shape = Shapes.RoundRect(new SKRect(0, 0, CardArt.Width, CardArt.Height), 14))
            {
                Ink.Shadow(canvas, shape, 4, 8, 8, new SKColor(0, 0, 0, 0x80));
            }

            canvas.Save();
            canvas.ClipRect(new SKRect(0, 0, CardArt.Width, CardArt.Height));
            CardArt.Face(canvas, fonts, hand[i].Type, hand[i].Number);
            canvas.Restore();
            canvas.Restore();
        }

        // A play button in brass over the cards.
        var play = new SKPoint(width * 0.22f, height * 0.6f);
        using (var disc = Shapes.Circle(play.X, play.Y, 74))
        {
            Ink.Shadow(canvas, disc, 0, 8, 10, new SKColor(0, 0, 0, 0xA0));
            using var brass = Ink.Radial(new SKPoint(play.X - 20, play.Y - 24), 110, new SKColor(0xFF, 0xE8, 0x9C), new SKColor(0xA8, 0x6C, 0x14));
            using var paint = Ink.Shaded(brass);
            canvas.DrawPath(disc, paint);
        }

        using (var triangle = Shapes.Polygon(new(play.X - 22, play.Y - 36), new(play.X + 40, play.Y), new(play.X - 22, play.Y + 36)))
        using (var dark = Ink.Fill(new SKColor(0x3A, 0x1C, 0x06)))
        {
            canvas.DrawPath(triangle, dark);
        }

        Frame(canvas, width, height);
        Banner(canvas, fonts, width, height, "NEW TO THESE WATERS?", "Learn the ropes in a short tutorial, matey");
        Badge(canvas, fonts, width, height, "Main menu  \u203a  Tutorial");
    }

    /// <summary>A moonlit sea under stars, for the fleet of the multiplayer advert.</summary>
    private static void NightSea(SKCanvas canvas, int width, int height)
    {
        var horizon = height * 0.62f;
        var sky = new SKRect(0, 0, width, horizon);
        using (var shader = Ink.Vertical(sky, [new SKColor(0x06, 0x0C, 0x24), new SKColor(0x16, 0x26, 0x54), new SKColor(0x3C, 0x4E, 0x86)], [0f, 0.6f, 1f]))
        using (var paint = Ink.Shaded(shader))
        {
            canvas.DrawRect(sky, paint);
        }

        // One generator serves the stars and then the waves. Each star takes four numbers
        // (opacity, x, y, radius), so changing the number of stars or the order of these calls
        // also changes the waves.
        var random = new Xorshift(4243);
        using (var star = Ink.Fill(SKColors.White))
        {
            for (var i = 0; i < 180; i++)
            {
                star.Color = new SKColor(0xFF, 0xF8, 0xE8, (byte)random.Range(60, 230));
                canvas.DrawCircle(random.Range(0, width), random.Range(0, horizon * 0.8f), random.Range(0.6f, 1.8f), star);
            }
        }

        var moon = new SKPoint(width * 0.075f, height * 0.42f);
        using (var glow = Ink.Radial(moon, 220, new SKColor(0xE8, 0xF0, 0xFF, 0x70), new SKColor(0xE8, 0xF0, 0xFF, 0)))
        using (var glowPaint = Ink.Shaded(glow))
        {
            canvas.DrawRect(sky, glowPaint);
        }

        using (var disc = Ink.Fill(new SKColor(0xF4, 0xF2, 0xE4)))
        {
            canvas.DrawCircle(moon, 34, disc);
        }

        var sea = new SKRect(0, horizon, width, height);
        using (var shader = Ink.Vertical(sea, [new SKColor(0x2A, 0x3C, 0x70), new SKColor(0x0C, 0x16, 0x34)], [0f, 1f]))
        using (var paint = Ink.Shaded(shader))
        {
            canvas.DrawRect(sea, paint);
        }

        using var wave = Ink.Stroke(SKColors.White, 2);
        for (var i = 0; i < 500; i++)
        {
            var depth = (float)random.NextDouble();
            // Squaring the depth crowds the strokes towards the horizon, as distance would: depth
            // 0.5 lies only about a quarter of the way down. Depth also feeds the width and length
            // below, so near waves are bigger.
            var y = horizon + 4 + (depth * depth * (height - horizon));
            var x = random.Range(-40, width + 40);
            // Closeness to the moon's column goes from 1 straight below it to 0 at a reach of 80
            // pixels by the horizon and 280 at the bottom, so the glitter widens towards the
            // viewer. At depth 0.5 a stroke 90 pixels aside gets 0.5 and an opacity of 120. Max
            // stops far strokes going negative, which keeps the opacity within 40 to 200.
            var nearMoon = MathF.Max(0, 1 - (MathF.Abs(x - moon.X) / (80 + (depth * 200))));
            wave.Color = Ink.Mix(new SKColor(0x6C, 0x84, 0xC0), new SKColor(0xF4, 0xF2, 0xE4), nearMoon).WithAlpha((byte)(40 + (nearMoon * 160)));
            wave.StrokeWidth = 1 + (depth * 2.5f);
            canvas.DrawLine(x, y, x + 10 + (depth * random.Range(20, 70)), y, wave);
        }
    }

    /// <summary>A brass-edged frame bound in rope around the whole picture.</summary>
    private static void Frame(SKCanvas canvas, int width, int height)
    {
        // The darkening covers the whole canvas, so Frame runs after the scene but before Banner
        // and Badge, which keep their full brightness.
        using var vignette = Ink.Radial(new SKPoint(width / 2f, height / 2f), width * 0.7f, new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0x90));
        using (var paint = Ink.Shaded(vignette))
        {
            canvas.DrawRect(new SKRect(0, 0, width, height), paint);
        }

        using (var brass = Ink.Stroke(new SKColor(0xD8, 0xA8, 0x4C), 6))
        {
            canvas.DrawRect(new SKRect(30, 30, width - 30, height - 30), brass);
        }

        using var builder = new SKPathBuilder();
        builder.AddRect(new SKRect(14, 14, width - 14, height - 14));
        using var rope = builder.Detach();
        Rope.Along(canvas, rope, 18, Rope.Hemp, Rope.Tar);
    }

    /// <summary>The advert's call on a parchment banner near the top, with a line under it.</summary>
    private static void Banner(SKCanvas canvas, ArtFonts fonts, int width, int height, string call, string line)
    {
        var sheet = new SKRect(width * 0.14f, 56, width * 0.86f, 56 + (height * 0.27f));
        using (var shape = Shapes.RoundRect(sheet, 24))
        {
            Ink.Shadow(canvas, shape, 0, 10, 12, new SKColor(0, 0, 0, 0x90));
            Materials.Parchment(canvas, shape, 227, 50);
        }

        // The call is made smaller where it would run past the banner's ends.
        using (var font = fonts.At(78))
        {
            // Forty pixels stay free at each end. Text width grows in step with font size, so one
            // multiplication is enough: 1250 measured pixels in 1000 of room turn size 78 into
            // 62.4. A short call keeps size 78.
            var room = sheet.Width - 80;
            var measured = font.MeasureText(call);
            if (measured > room)
            {
                font.Size *= room / measured;
            }

            Centred(canvas, font, call, sheet.MidX, sheet.Top + (sheet.Height * 0.52f), new SKColor(0x8A, 0x1E, 0x12), InkBrown.WithAlpha(0x60));
        }

        using var small = fonts.At(32);
        Centred(canvas, small, line, sheet.MidX, sheet.Top + (sheet.Height * 0.84f), InkBrown, null);
    }

    /// <summary>Where in the game the advert leads, on a brass plate at the bottom right.</summary>
    private static void Badge(SKCanvas canvas, ArtFonts fonts, int width, int height, string where)
    {
        using var font = fonts.At(30);
        var textWidth = font.MeasureText(where);
        // The plate is anchored 80 pixels from the right and bottom edges and grows to the left
        // with its text, leaving 30 pixels of padding at each end; text 300 pixels wide gives a
        // plate of 360 by 64.
        var plate = new SKRect(width - 80 - textWidth - 60, height - 80 - 64, width - 80, height - 80);
        using (var shape = Shapes.RoundRect(plate, 16))
        {
            Ink.Shadow(canvas, shape, 0, 6, 6, new SKColor(0, 0, 0, 0x90));
            using var brass = Ink.Vertical(plate, [new SKColor(0xF6, 0xD6, 0x7C), new SKColor(0xB8, 0x7C, 0x20)], [0f, 1f]);
            using var paint = Ink.Shaded(brass);
            canvas.DrawPath(shape, paint);
        }

        Centred(canvas, font, where, plate.MidX, plate.MidY + 11, new SKColor(0x3A, 0x1C, 0x06), null);
        using var tag = fonts.At(24);
        using var cream = Ink.Fill(Cream.WithAlpha(0xD0));
        canvas.DrawText("Velmoran Rummy", 60, height - 60, SKTextAlign.Left, tag, cream);
    }

    /// <summary>
    /// Draws text centred on x with its baseline at the given height, over an offset copy when a
    /// shadow colour is passed; null means no copy. The copy goes first so it stays underneath. The
    /// font is not disposed here and remains the caller's.
    /// </summary>
    private static void Centred(SKCanvas canvas, SKFont font, string text, float x, float baseline, SKColor color, SKColor? shadow)
    {
        if (shadow is { } s)
        {
            using var under = Ink.Fill(s);
            canvas.DrawText(text, x + 3, baseline + 4, SKTextAlign.Center, font, under);
        }

        using var paint = Ink.Fill(color);
        canvas.DrawText(text, x, baseline, SKTextAlign.Center, font, paint);
    }

    /// <summary>The pointer the tutorial video shows where a player would press: a cream arrow edged in ink.</summary>
    public static void Pointer(SKCanvas canvas, int width, int height)
    {
        // The arrow is laid out on a grid 48 units wide, and both axes scale by the width so its
        // shape holds. At a width of 96 one unit is 2 pixels and the tip lies at (8, 4).
        var s = width / 48f;
        using var arrow = Shapes.Polygon(new(4 * s, 2 * s), new(4 * s, 36 * s), new(13 * s, 28 * s), new(19 * s, 42 * s), new(25 * s, 39 * s),
            new(19 * s, 26 * s), new(31 * s, 26 * s));
        Ink.Shadow(canvas, arrow, 2 * s, 3 * s, 2 * s, new SKColor(0, 0, 0, 0x90));
        using (var fill = Ink.Fill(Cream))
        {
            canvas.DrawPath(arrow, fill);
        }

        // The edge is stroked after the fill because half its width lies inside the outline and
        // would otherwise be covered.
        using var edge = Ink.Stroke(new SKColor(0x2A, 0x14, 0x04), 2.5f * s);
        canvas.DrawPath(arrow, edge);
    }
}
