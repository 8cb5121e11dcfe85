using SkiaSharp;

namespace Velmoran.Art;

/// <summary>
/// Simple emblems in a unit square (y down), placed into any box: the court cards' headwear, the
/// joker's cap and the signs on the medals.
/// </summary>
internal static class Emblems
{
    /// <summary>The emblem <paramref name="shape"/> (one of the factories below) filling <paramref name="box"/>.</summary>
    public static SKPath In(Func<SKPath> shape, SKRect box)
    {
        var path = shape();
        path.Transform(SKMatrix.CreateScale(box.Width, box.Height).PostConcat(SKMatrix.CreateTranslation(box.Left, box.Top)));
        return path;
    }

    /// <summary>The king's crown: five spikes with balls on three of them, over a band.</summary>
    public static SKPath Crown()
    {
        using var spikes = Shapes.Polygon(
            new(0.06f, 0.76f), new(0.0f, 0.26f), new(0.27f, 0.52f), new(0.5f, 0.1f),
            new(0.73f, 0.52f), new(1.0f, 0.26f), new(0.94f, 0.76f));
        using var band = Shapes.RoundRect(new SKRect(0.04f, 0.74f, 0.96f, 0.95f), 0.04f);
        using var left = Shapes.Circle(0.0f + 0.02f, 0.24f, 0.07f);
        using var top = Shapes.Circle(0.5f, 0.08f, 0.08f);
        using var right = Shapes.Circle(0.98f, 0.24f, 0.07f);
        return Shapes.Union(spikes, band, left, top, right);
    }

    /// <summary>The queen's diadem: three round arches and an orb over a band.</summary>
    public static SKPath Diadem()
    {
        using var band = Shapes.RoundRect(new SKRect(0.04f, 0.74f, 0.96f, 0.95f), 0.04f);
        using var archesBuilder = new SKPathBuilder();
        archesBuilder.MoveTo(0.04f, 0.78f);
        archesBuilder.CubicTo(0.0f, 0.5f, 0.14f, 0.36f, 0.26f, 0.5f);
        archesBuilder.CubicTo(0.3f, 0.3f, 0.42f, 0.22f, 0.5f, 0.3f);
        archesBuilder.CubicTo(0.58f, 0.22f, 0.7f, 0.3f, 0.74f, 0.5f);
        archesBuilder.CubicTo(0.86f, 0.36f, 1.0f, 0.5f, 0.96f, 0.78f);
        archesBuilder.Close();
        using var arches = archesBuilder.Detach();
        using var orb = Shapes.Circle(0.5f, 0.17f, 0.1f);
        using var leftPearl = Shapes.Circle(0.12f, 0.44f, 0.055f);
        using var rightPearl = Shapes.Circle(0.88f, 0.44f, 0.055f);
        return Shapes.Union(band, arches, orb, leftPearl, rightPearl);
    }

    /// <summary>The jack's pirate hat: a high front with both corners turned up, over a curved brim.</summary>
    public static SKPath PirateHat()
    {
        using var p = new SKPathBuilder();
        p.MoveTo(0.0f, 0.52f);
        p.CubicTo(0.14f, 0.6f, 0.24f, 0.54f, 0.29f, 0.32f);
        p.CubicTo(0.34f, 0.06f, 0.66f, 0.06f, 0.71f, 0.32f);
        p.CubicTo(0.76f, 0.54f, 0.86f, 0.6f, 1.0f, 0.52f);
        p.CubicTo(0.86f, 0.9f, 0.14f, 0.9f, 0.0f, 0.52f);
        p.Close();
        return p.Detach();
    }

    /// <summary>The small skull on the front of the pirate hat.</summary>
    public static SKPath HatSkull()
    {
        using var head = Shapes.Circle(0.5f, 0.43f, 0.11f);
        using var jaw = Shapes.RoundRect(new SKRect(0.44f, 0.46f, 0.56f, 0.6f), 0.03f);
        using var skull = Shapes.Union(head, jaw);
        using var leftEye = Shapes.Circle(0.46f, 0.44f, 0.03f);
        using var rightEye = Shapes.Circle(0.54f, 0.44f, 0.03f);
        using var eyes = Shapes.Union(leftEye, rightEye);
        return skull.Op(eyes, SKPathOp.Difference) ?? throw new ArtException("the hat's skull could not be cut");
    }

    /// <summary>The joker's cap: three floppy points over a band.</summary>
    public static SKPath JesterCap()
    {
        using var p = new SKPathBuilder();
        p.MoveTo(0.14f, 0.8f);
        p.QuadTo(0.08f, 0.52f, 0.02f, 0.36f);
        p.QuadTo(0.26f, 0.4f, 0.36f, 0.6f);
        p.QuadTo(0.4f, 0.22f, 0.5f, 0.06f);
        p.QuadTo(0.6f, 0.22f, 0.64f, 0.6f);
        p.QuadTo(0.74f, 0.4f, 0.98f, 0.36f);
        p.QuadTo(0.92f, 0.52f, 0.86f, 0.8f);
        p.Close();
        using var cap = p.Detach();
        using var band = Shapes.RoundRect(new SKRect(0.1f, 0.76f, 0.9f, 0.96f), 0.05f);
        return Shapes.Union(cap, band);
    }

    /// <summary>The bells at the three tips of the joker's cap.</summary>
    public static SKPath JesterBells()
    {
        using var left = Shapes.Circle(0.03f, 0.36f, 0.065f);
        using var top = Shapes.Circle(0.5f, 0.06f, 0.065f);
        using var right = Shapes.Circle(0.97f, 0.36f, 0.065f);
        return Shapes.Union(left, top, right);
    }
}
