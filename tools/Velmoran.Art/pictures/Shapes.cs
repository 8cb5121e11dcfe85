/*
 * Builds outlines as new SKPath objects that callers clip to, draw or transform, and then dispose.
 * The builder methods let go of their SKPathBuilder on return, while the path taken by Detach
 * lives on with the caller.
 */
using SkiaSharp;

namespace Velmoran.Art;

/// <summary>Outline helpers shared by the drawings.</summary>
internal static class Shapes
{
    /// <summary>The union of several outlines as one new outline.</summary>
    public static SKPath Union(params SKPath[] parts)
    {
        // Copying the first outline leaves the inputs untouched for the caller to dispose. At
        // least one part is needed, or parts[0] throws.
        var result = new SKPath(parts[0]);
        foreach (var part in parts.Skip(1))
        {
            var joined = result.Op(part, SKPathOp.Union) ?? throw new ArtException("two outlines could not be joined");
            result.Dispose();
            result = joined;
        }

        return result;
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        using var p = new SKPathBuilder();
        p.AddRoundRect(r, radius, radius);
        return p.Detach();
    }

    public static SKPath Circle(float x, float y, float radius)
    {
        using var p = new SKPathBuilder();
        p.AddCircle(x, y, radius);
        return p.Detach();
    }

    /// <summary>A star of <paramref name="points"/> points, the first pointing straight up.</summary>
    public static SKPath Star(float x, float y, float outer, float inner, int points)
    {
        using var p = new SKPathBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            var radius = i % 2 == 0 ? outer : inner;
            // Steps of half a point's angle start at -90 degrees, which is up because y grows
            // downward. With 4 points, i = 1 is an inner corner at -45 and i = 2 a tip to the
            // right.
            var angle = (MathF.PI * i / points) - (MathF.PI / 2);
            var px = x + (radius * MathF.Cos(angle));
            var py = y + (radius * MathF.Sin(angle));
            if (i == 0)
            {
                p.MoveTo(px, py);
            }
            else
            {
                p.LineTo(px, py);
            }
        }

        p.Close();
        return p.Detach();
    }

    /// <summary>A closed outline through the given points.</summary>
    public static SKPath Polygon(params SKPoint[] points)
    {
        using var p = new SKPathBuilder();
        p.AddPoly(points, true);
        return p.Detach();
    }
}
