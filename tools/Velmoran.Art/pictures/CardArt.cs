using SkiaSharp;
using Velmoran.Game;

namespace Velmoran.Art;

/// <summary>
/// The playing cards, drawn in the pixels of a card picture (160 x 224, twice the 80 x 112 layout
/// size). The hand shows only a card's left part, so rank and suit stand large in the top-left corner;
/// a turned copy sits bottom-right for the cards that lie rotated in other seats' melds.
/// </summary>
internal static class CardArt
{
    public const float Width = CardPictures.CardWidth * 2;
    public const float Height = CardPictures.CardHeight * 2;
    private const float Corner = 14;
    private const float IndexX = 28;
    private const float CentreX = Width / 2;
    private const float CentreY = Height / 2;

    public static readonly SKColor Red = new(0xC4, 0x12, 0x2F);
    public static readonly SKColor Black = new(0x1A, 0x1A, 0x26);
    public static readonly SKColor Gold = new(0xC0, 0x8E, 0x2A);
    private static readonly SKColor JokerPurple = new(0x5A, 0x2A, 0x86);

    // The four-colour faces take the Okabe-Ito colours, which stay apart for the common colour-vision
    // deficiencies (red-green, either kind, and blue-yellow): vermilion hearts, blue diamonds, bluish green
    // clubs and the black spades. The suit's sign keeps its shape, so the shape tells the suit as well.
    public static readonly SKColor Vermilion = new(0xD5, 0x5E, 0x00);
    public static readonly SKColor Blue = new(0x00, 0x72, 0xB2);
    public static readonly SKColor BluishGreen = new(0x00, 0x9E, 0x73);

    public static SKColor SuitColor(int type) => SuitShapes.IsRed(type) ? Red : Black;

    public static SKColor FourSuitColor(int type) => type switch
    {
        SuitShapes.Heart => Vermilion,
        SuitShapes.Diamond => Blue,
        SuitShapes.Club => BluishGreen,
        _ => Black,
    };

    /// <summary>The red-and-black face of a card of suit <paramref name="type"/> (1 to 4) and rank <paramref name="number"/> (1 to 13).</summary>
    public static void Face(SKCanvas canvas, ArtFonts fonts, int type, int number) => Face(canvas, fonts, type, number, SuitColor(type));

    /// <summary>The face of a card of suit <paramref name="type"/> and rank <paramref name="number"/> in <paramref name="color"/>.</summary>
    public static void Face(SKCanvas canvas, ArtFonts fonts, int type, int number, SKColor color)
    {
        Blank(canvas, new SKColor(0xFF, 0xFD, 0xF6), new SKColor(0xF1, 0xE8, 0xD6));
        var code = CardCodes.Code(type, number);
        var rank = code[..^1];
        if (number > 10)
        {
            Court(canvas, type, number, color);
        }
        else
        {
            using var pip = SuitShapes.At(type, CentreX, CentreY, number == 1 ? 76 : 62);
            Pip(canvas, pip, color);
        }

        BothCorners(canvas, c => Index(c, fonts, rank, color, SuitShapes.At(type, IndexX, 80, 36)));
    }

    /// <summary>The joker: a jester's cap in the middle and a star under "JK" in the corners.</summary>
    public static void Joker(SKCanvas canvas, ArtFonts fonts)
    {
        Blank(canvas, new SKColor(0xFF, 0xF8, 0xE2), new SKColor(0xF0, 0xDF, 0xB8));
        var box = new SKRect(CentreX - 36, CentreY - 32, CentreX + 36, CentreY + 30);
        using (var cap = Emblems.In(Emblems.JesterCap, box))
        {
            Pip(canvas, cap, JokerPurple);
            canvas.Save();
            canvas.ClipRect(new SKRect(0, 0, CentreX, Height));
            using var half = Ink.Fill(Red.WithAlpha(0xE0));
            canvas.DrawPath(cap, half);
            canvas.Restore();
        }

        using (var bells = Emblems.In(Emblems.JesterBells, box))
        using (var gold = Ink.Fill(Gold))
        using (var band = Emblems.In(() => Shapes.RoundRect(new SKRect(0.1f, 0.76f, 0.9f, 0.96f), 0.05f), box))
        {
            canvas.DrawPath(bells, gold);
            canvas.DrawPath(band, gold);
        }

        BothCorners(canvas, c => Index(c, fonts, "JK", JokerPurple, Shapes.Star(IndexX, 80, 19, 8, 5), starGold: true));
    }

    internal static void Blank(SKCanvas canvas, SKColor top, SKColor bottom)
    {
        var r = new SKRect(1, 1, Width - 1, Height - 1);
        using var shape = Shapes.RoundRect(r, Corner);
        using (var shader = Ink.Vertical(r, top, bottom))
        using (var paint = Ink.Shaded(shader))
        {
            canvas.DrawPath(shape, paint);
        }

        using var edge = Ink.Stroke(new SKColor(0x5C, 0x52, 0x44, 0xC8), 2);
        canvas.DrawRoundRect(new SKRect(2, 2, Width - 2, Height - 2), Corner - 1, Corner - 1, edge);
    }

    private static void BothCorners(SKCanvas canvas, Action<SKCanvas> corner)
    {
        corner(canvas);
        canvas.Save();
        canvas.RotateDegrees(180, CentreX, CentreY);
        corner(canvas);
        canvas.Restore();
    }

    /// <summary>Rank over suit sign, centred on the index column at the card's left edge.</summary>
    private static void Index(SKCanvas canvas, ArtFonts fonts, string rank, SKColor color, SKPath sign, bool starGold = false)
    {
        // Two characters ("10", "JK") are narrowed to keep within the column.
        using var font = rank.Length > 1 ? fonts.At(52, 0.6f) : fonts.At(56);
        using (var text = Ink.Fill(color))
        {
            canvas.DrawText(rank, IndexX, 56, SKTextAlign.Center, font, text);

            // A 6 and a 9 are each other turned over: a bar under the figure tells which way is up
            // on a card lying sideways in a meld column or upside down.
            if (rank is "6" or "9")
            {
                canvas.DrawRoundRect(new SKRect(IndexX - 13, 58, IndexX + 13, 61.5f), 1.5f, 1.5f, text);
            }
        }

        using (sign)
        {
            if (starGold)
            {
                using var fill = Ink.Fill(Gold);
                using var line = Ink.Stroke(color, 2.4f);
                canvas.DrawPath(sign, fill);
                canvas.DrawPath(sign, line);
            }
            else
            {
                Pip(canvas, sign, color);
            }
        }
    }

    /// <summary>A sign filled with its colour, a shade lighter at the top.</summary>
    private static void Pip(SKCanvas canvas, SKPath shape, SKColor color)
    {
        var b = shape.Bounds;
        using var shader = Ink.Vertical(b, Ink.Mix(color, SKColors.White, 0.18f), Ink.Mix(color, SKColors.Black, 0.12f));
        using var paint = Ink.Shaded(shader);
        canvas.DrawPath(shape, paint);
    }

    /// <summary>A court card: a gold-framed panel with a medallion holding the king's, queen's or jack's headwear.</summary>
    private static void Court(SKCanvas canvas, int type, int number, SKColor color)
    {
        var panel = new SKRect(54, 12, 106, Height - 12);
        using (var tint = Ink.Fill(color.WithAlpha(0x16)))
        using (var frame = Ink.Stroke(Gold, 2))
        {
            canvas.DrawRoundRect(panel, 6, 6, tint);
            canvas.DrawRoundRect(panel, 6, 6, frame);
        }

        foreach (var y in new[] { 38f, Height - 38 })
        {
            using var small = SuitShapes.At(type, CentreX, y, 26);
            canvas.Save();
            if (y > CentreY)
            {
                canvas.RotateDegrees(180, CentreX, y);
            }

            Pip(canvas, small, color);
            canvas.Restore();
        }

        using (var medal = Ink.Radial(new SKPoint(CentreX - 8, CentreY - 10), 44, new SKColor(0xFF, 0xFB, 0xEE), new SKColor(0xEC, 0xDC, 0xB8)))
        using (var fill = Ink.Shaded(medal))
        using (var ring = Ink.Stroke(Gold, 3.5f))
        using (var inner = Ink.Stroke(color, 1.5f))
        {
            canvas.DrawCircle(CentreX, CentreY, 34, fill);
            canvas.DrawCircle(CentreX, CentreY, 34, ring);
            canvas.DrawCircle(CentreX, CentreY, 29, inner);
        }

        var box = new SKRect(CentreX - 25, CentreY - 22, CentreX + 25, CentreY + 18);
        Func<SKPath> headwear = number switch
        {
            13 => Emblems.Crown,
            12 => Emblems.Diadem,
            _ => Emblems.PirateHat,
        };
        using var emblem = Emblems.In(headwear, box);
        Pip(canvas, emblem, color);
        if (number == 11)
        {
            using var skull = Emblems.In(Emblems.HatSkull, box);
            using var bone = Ink.Fill(new SKColor(0xFB, 0xF3, 0xDE));
            canvas.DrawPath(skull, bone);
        }
    }
}
