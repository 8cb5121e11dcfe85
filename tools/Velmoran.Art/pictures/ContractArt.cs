/*
 * Draws the picture of one contract from its row in the meld table, which holds kind, length,
 * kind, length for the two groups. Draw lays down the scroll, writes the title and Requirement's
 * text, then fans out example cards that GroupCards picks and CardArt paints. The examples follow
 * from the table row and the contract and group numbers, without chance, so the same cards appear
 * on each run. Both fans are measured before either is drawn, because the pair is centred as a
 * whole.
 */
using SkiaSharp;
using Velmoran.Game;

namespace Velmoran.Art;

/// <summary>
/// The contract pictures: a parchment scroll naming the contract and what it asks for, with a little
/// fan of cards for each of its two groups. The groups are read from the table's contract table.
/// </summary>
internal static class ContractArt
{
    private const float MiniScale = 0.6f;
    private static readonly SKColor Ink1 = new(0x45, 0x26, 0x0C);
    private static readonly SKColor Ink2 = new(0x86, 0x1B, 0x12);

    /// <summary>What contract row <paramref name="contract"/> asks for, as "2 Sets of 3" or "1 Set of 3 + 1 Run of 7".</summary>
    public static string Requirement(int[,] meldPattern, int contract)
    {
        var (kind0, length0, kind1, length1) = (meldPattern[contract, 0], meldPattern[contract, 1], meldPattern[contract, 2], meldPattern[contract, 3]);
        // Only groups equal in both kind and length share the short form; sets of 3 and 4 would be
        // written out as two parts.
        return kind0 == kind1 && length0 == length1
            ? $"2 {KindName(kind0)}s of {length0}"
            : $"1 {KindName(kind0)} of {length0} + 1 {KindName(kind1)} of {length1}";
    }

    public static void Draw(SKCanvas canvas, ArtFonts fonts, int[,] meldPattern, int contract, int width, int height)
    {
        Scroll(canvas, width, height, (uint)(contract + 11));

        using (var title = fonts.At(84))
        using (var titleInk = Ink.Fill(Ink1))
        {
            canvas.DrawText($"Contract {contract + 1}", width / 2f, 128, SKTextAlign.Center, title, titleInk);
        }

        using (var subtitle = fonts.At(52))
        using (var subtitleInk = Ink.Fill(Ink2))
        {
            canvas.DrawText(Requirement(meldPattern, contract), width / 2f, 196, SKTextAlign.Center, subtitle, subtitleInk);
        }

        Flourish(canvas, width / 2f, 222, 300);

        var groups = new[] { (meldPattern[contract, 0], meldPattern[contract, 1]), (meldPattern[contract, 2], meldPattern[contract, 3]) };
        var spans = groups.Select(g => FanWidth(g.Item2)).ToArray();
        const float plusGap = 110;
        // Both fans and the gap for the plus sign are centred together. Groups of 3 and 4 span 188
        // and 234 pixels, so with the gap of 110 they take 532, and at width 1000 the first starts
        // at 234.
        var left = (width - spans[0] - spans[1] - plusGap) / 2;
        using var label = fonts.At(26);
        using var labelInk = Ink.Fill(Ink1.WithAlpha(0xD0));
        for (var g = 0; g < 2; g++)
        {
            var (kind, length) = groups[g];
            Fan(canvas, fonts, left, 248, GroupCards(kind, length, contract, g));
            canvas.DrawText($"{KindName(kind).ToUpperInvariant()} OF {length}", left + (spans[g] / 2), 424, SKTextAlign.Center, label, labelInk);
            left += spans[g] + plusGap;
        }

        using var plus = fonts.At(72);
        using var plusInk = Ink.Fill(Ink2);
        // The start is worked out again here because the loop has moved left past both fans.
        canvas.DrawText("+", ((width - spans[0] - spans[1] - plusGap) / 2) + spans[0] + (plusGap / 2), 352, SKTextAlign.Center, plus, plusInk);
    }

    /// <summary>
    /// Any kind other than SET reads as a run, here and in GroupCards.
    /// </summary>
    private static string KindName(int kind) => kind == TableController.SET ? "Set" : "Run";

    private static float Step => 46;

    /// <summary>
    /// The last card counts with its full 96 pixels and each one before it with a strip of 46. The
    /// slight turn in Fan is not counted, so outer cards can lean a little past this width.
    /// </summary>
    private static float FanWidth(int cards) => (CardArt.Width * MiniScale) + (Step * (cards - 1));

    /// <summary>Cards that make the group: one rank in several suits for a set, rising ranks of one suit for a run.</summary>
    private static (int Type, int Number)[] GroupCards(int kind, int length, int contract, int group)
    {
        if (kind == TableController.SET)
        {
            // Stepping by 3 in a table of seven different ranks keeps two sets apart: contract 0
            // would show sevens and then fives. Suits repeat after four, so a fifth card would be
            // suit 1 again.
            var rank = new[] { 7, 12, 9, 5, 13, 8, 11 }[(contract + (3 * group)) % 7];
            return [.. Enumerable.Range(0, length).Select(i => ((i % 4) + 1, rank))];
        }

        var suit = ((contract + group) % 4) + 1;
        // Runs longer than 4 start two ranks lower to stay within the 13 ranks: start 8 becomes 6,
        // so a run of 7 ends at 12. Runs of up to 8 cards fit from any start in the table.
        var start = Math.Max(1, new[] { 4, 8, 3, 6 }[(contract + group) % 4] - (length > 4 ? 2 : 0));
        return [.. Enumerable.Range(0, length).Select(i => (suit, start + i))];
    }

    private static void Fan(SKCanvas canvas, ArtFonts fonts, float left, float top, (int Type, int Number)[] cards)
    {
        var middle = (cards.Length - 1) / 2f;
        for (var i = 0; i < cards.Length; i++)
        {
            canvas.Save();
            // The shift is in picture pixels because it comes before Scale, while the turning
            // point below is in card pixels because it comes after.
            canvas.Translate(left + (Step * i), top);
            canvas.Scale(MiniScale);
            // A slight turn about the card's foot makes the group read as a held fan.
            canvas.RotateDegrees((i - middle) * 3.5f, CardArt.Width / 2, CardArt.Height);
            using (var outline = Shapes.RoundRect(new SKRect(0, 0, CardArt.Width, CardArt.Height), 14))
            {
                Ink.Shadow(canvas, outline, 3, 5, 5, new SKColor(0x3A, 0x22, 0x08, 0x70));
            }

            CardArt.Face(canvas, fonts, cards[i].Type, cards[i].Number);
            canvas.Restore();
        }
    }

    /// <summary>A scroll across the picture: a sheet between two rolled ends.</summary>
    private static void Scroll(SKCanvas canvas, int width, int height, uint seed)
    {
        var sheet = new SKRect(96, 34, width - 96, height - 34);
        using var sheetShape = Shapes.RoundRect(sheet, 10);
        Ink.Shadow(canvas, sheetShape, 0, 10, 14, new SKColor(0, 0, 0, 0x70));
        Materials.Parchment(canvas, sheetShape, seed, 60);

        using (var border = Ink.Stroke(Ink1.WithAlpha(0x70), 3))
        {
            canvas.DrawRoundRect(new SKRect(sheet.Left + 26, sheet.Top + 18, sheet.Right - 26, sheet.Bottom - 18), 6, 6, border);
        }

        foreach (var x in new[] { sheet.Left, sheet.Right })
        {
            // The rolls straddle the sheet's side edges by 42 pixels each way and are drawn after
            // it, so they hide its ends.
            var roll = new SKRect(x - 42, 18, x + 42, height - 18);
            using var rollShape = Shapes.RoundRect(roll, 40);
            Ink.Shadow(canvas, rollShape, 0, 8, 10, new SKColor(0, 0, 0, 0x60));
            using var shade = SKShader.CreateLinearGradient(new SKPoint(roll.Left, 0), new SKPoint(roll.Right, 0),
                [new SKColor(0x9C, 0x6E, 0x34), new SKColor(0xF4, 0xDF, 0xAE), new SKColor(0xD8, 0xB4, 0x74), new SKColor(0x7A, 0x4E, 0x1E)],
                [0f, 0.35f, 0.65f, 1f], SKShaderTileMode.Clamp);
            using var paint = Ink.Shaded(shade);
            canvas.DrawPath(rollShape, paint);
            using var curl = Ink.Stroke(new SKColor(0x6B, 0x42, 0x16, 0x90), 2.5f);
            canvas.DrawLine(x, roll.Top + 16, x, roll.Bottom - 16, curl);
            using var knob = Ink.Fill(new SKColor(0x5A, 0x33, 0x10));
            canvas.DrawOval(new SKRect(x - 26, roll.Top - 6, x + 26, roll.Top + 14), knob);
            canvas.DrawOval(new SKRect(x - 26, roll.Bottom - 14, x + 26, roll.Bottom + 6), knob);
        }
    }

    /// <summary>A thin rule with a diamond in its middle, under the title.</summary>
    private static void Flourish(SKCanvas canvas, float x, float y, float halfWidth)
    {
        using var line = Ink.Stroke(Ink1.WithAlpha(0xA0), 3);
        // The rule stops 18 pixels short of the middle on both sides to leave room for the
        // diamond.
        canvas.DrawLine(x - halfWidth, y, x - 18, y, line);
        canvas.DrawLine(x + 18, y, x + halfWidth, y, line);
        using var diamond = SuitShapes.At(SuitShapes.Diamond, x, y, 22);
        using var fill = Ink.Fill(Ink2);
        canvas.DrawPath(diamond, fill);
    }
}
