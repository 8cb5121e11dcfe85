using System.Numerics;

namespace Velmoran.Engine;

/// <summary>An axis-aligned box in the layout frame, from its lower-left to its upper-right corner.</summary>
public readonly record struct Box2(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) / 2;

    public Vector2 Size => Max - Min;

    public static Box2 FromCenter(Vector2 center, Vector2 size) => new(center - (size / 2), center + (size / 2));

    /// <summary>Inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>The two boxes share more than an edge.</summary>
    public bool Overlaps(Box2 other) =>
        Min.X < other.Max.X && other.Min.X < Max.X && Min.Y < other.Max.Y && other.Min.Y < Max.Y;

    /// <summary>The smallest axis-aligned box around a rectangle of <paramref name="size"/> centred on the origin and moved by <paramref name="transform"/>.</summary>
    public static Box2 Around(Vector2 size, Matrix3x2 transform)
    {
        var h = size / 2;
        if (transform.M12 == 0 && transform.M21 == 0)
        {
            // Not turned: the corners are the centre plus or minus the scaled half size.
            var centre = transform.Translation;
            var scaled = Vector2.Abs(new Vector2(h.X * transform.M11, h.Y * transform.M22));
            return new Box2(centre - scaled, centre + scaled);
        }

        var a = Vector2.Transform(new Vector2(-h.X, -h.Y), transform);
        var b = Vector2.Transform(new Vector2(h.X, -h.Y), transform);
        var c = Vector2.Transform(new Vector2(h.X, h.Y), transform);
        var d = Vector2.Transform(new Vector2(-h.X, h.Y), transform);
        return new Box2(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
