using SkiaSharp;

namespace Velmoran.Art;

/// <summary>
/// The four suit signs as outlines drawn in a unit square (x and y from 0 to 1, y down), placed into
/// any box. Suits are numbered as on the cards: 1 heart, 2 spade, 3 diamond, 4 club.
/// </summary>
internal static class SuitShapes
{
    public const int Heart = 1;
    public const int Spade = 2;
    public const int Diamond = 3;
    public const int Club = 4;

    public static bool IsRed(int type) => type is Heart or Diamond;

    /// <summary>The sign of a suit filling <paramref name="box"/>.</summary>
    public static SKPath In(int type, SKRect box)
    {
        var path = type switch
        {
            Heart => HeartShape(),
            Spade => SpadeShape(),
            Diamond => DiamondShape(),
            Club => ClubShape(),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a suit"),
        };
        path.Transform(SKMatrix.CreateScale(box.Width, box.Height).PostConcat(SKMatrix.CreateTranslation(box.Left, box.Top)));
        return path;
    }

    /// <summary>A suit sign of height <paramref name="size"/> centred on a point; signs are a little narrower than tall.</summary>
    public static SKPath At(int type, float centreX, float centreY, float size)
    {
        var width = size * (type == Diamond ? 0.78f : 0.92f);
        return In(type, new SKRect(centreX - (width / 2), centreY - (size / 2), centreX + (width / 2), centreY + (size / 2)));
    }

    private static SKPath HeartShape()
    {
        using var p = new SKPathBuilder();
        p.MoveTo(0.5f, 1.0f);
        p.CubicTo(0.30f, 0.80f, 0.0f, 0.60f, 0.0f, 0.31f);
        p.CubicTo(0.0f, 0.12f, 0.13f, 0.0f, 0.28f, 0.0f);
        p.CubicTo(0.40f, 0.0f, 0.47f, 0.07f, 0.5f, 0.18f);
        p.CubicTo(0.53f, 0.07f, 0.60f, 0.0f, 0.72f, 0.0f);
        p.CubicTo(0.87f, 0.0f, 1.0f, 0.12f, 1.0f, 0.31f);
        p.CubicTo(1.0f, 0.60f, 0.70f, 0.80f, 0.5f, 1.0f);
        p.Close();
        return p.Detach();
    }

    private static SKPath DiamondShape()
    {
        using var p = new SKPathBuilder();
        p.MoveTo(0.5f, 0.0f);
        p.QuadTo(0.72f, 0.28f, 1.0f, 0.5f);
        p.QuadTo(0.72f, 0.72f, 0.5f, 1.0f);
        p.QuadTo(0.28f, 0.72f, 0.0f, 0.5f);
        p.QuadTo(0.28f, 0.28f, 0.5f, 0.0f);
        p.Close();
        return p.Detach();
    }

    private static SKPath SpadeShape()
    {
        using var p = new SKPathBuilder();
        p.MoveTo(0.5f, 0.0f);
        p.CubicTo(0.66f, 0.20f, 1.0f, 0.36f, 1.0f, 0.60f);
        p.CubicTo(1.0f, 0.76f, 0.88f, 0.86f, 0.73f, 0.86f);
        p.CubicTo(0.63f, 0.86f, 0.56f, 0.81f, 0.53f, 0.74f);
        p.QuadTo(0.55f, 0.91f, 0.68f, 1.0f);
        p.LineTo(0.32f, 1.0f);
        p.QuadTo(0.45f, 0.91f, 0.47f, 0.74f);
        p.CubicTo(0.44f, 0.81f, 0.37f, 0.86f, 0.27f, 0.86f);
        p.CubicTo(0.12f, 0.86f, 0.0f, 0.76f, 0.0f, 0.60f);
        p.CubicTo(0.0f, 0.36f, 0.34f, 0.20f, 0.5f, 0.0f);
        p.Close();
        return p.Detach();
    }

    private static SKPath ClubShape()
    {
        // Three leaves and a stem, joined into one outline so no overlap leaves a hole.
        using var leaves = Shapes.Circle(0.5f, 0.245f, 0.225f);
        using var left = Shapes.Circle(0.245f, 0.585f, 0.225f);
        using var right = Shapes.Circle(0.755f, 0.585f, 0.225f);
        using var middle = Shapes.Circle(0.5f, 0.53f, 0.13f);
        using var stemBuilder = new SKPathBuilder();
        stemBuilder.MoveTo(0.47f, 0.55f);
        stemBuilder.QuadTo(0.46f, 0.88f, 0.30f, 1.0f);
        stemBuilder.LineTo(0.70f, 1.0f);
        stemBuilder.QuadTo(0.54f, 0.88f, 0.53f, 0.55f);
        stemBuilder.Close();
        using var stem = stemBuilder.Detach();
        return Shapes.Union(leaves, left, right, middle, stem);
    }
}
