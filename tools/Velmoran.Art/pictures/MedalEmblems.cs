/*
 * Builds the medal signs by uniting and cutting simple shapes in a unit square. ForRow picks a won
 * medal's sign and Padlock gives the one for a medal not won; both return layers that MedalArt
 * paints in array order, so a later layer hides an earlier one. New paths are made on each call:
 * helper shapes are disposed of on the way, while the paths placed in layers stay alive and belong
 * to the caller. A failed path cut raises ArtException instead of yielding an empty sign.
 */
using SkiaSharp;

namespace Velmoran.Art;

/// <summary>
/// The signs struck on the achievement medals, one per statistics row, each as layers in a unit
/// square drawn bottom to top. A layer is metal (raised) or enamel (a detail in the field's colour).
/// </summary>
internal static class MedalEmblems
{
    /// <summary>
    /// Copying a layer copies only the reference, so the copies share one path, and transforming it
    /// in place would change them all.
    /// </summary>
    public readonly record struct Layer(SKPath Path, bool Metal = true);

    /// <summary>The emblem of achievement row <paramref name="row"/> (0 to 7), in the order of the statistics screen.</summary>
    public static Layer[] ForRow(int row) => row switch
    {
        0 => [new(Trophy())],
        1 => [new(Cutlass(0))],
        2 => CardFan(),
        3 => [new(Cutlass(-40, mirrored: true)), new(Cutlass(40))],
        4 => [new(Emblems.In(Emblems.Crown, new SKRect(0.08f, 0.14f, 0.92f, 0.84f)))],
        5 => [new(Anchor())],
        6 => CompassRose(),
        7 => SkullAndBones(),
        _ => throw new ArgumentOutOfRangeException(nameof(row), row, "there are eight achievement rows"),
    };

    /// <summary>The sign on a medal not yet won: a padlock.</summary>
    public static Layer[] Padlock()
    {
        // Each corner radius is half its shape's width (0.23 of 0.46, 0.14 of 0.28), which rounds
        // the top into a full arch and leaves a wall 0.09 thick at the sides.
        using var outer = Shapes.RoundRect(new SKRect(0.27f, 0.06f, 0.73f, 0.62f), 0.23f);
        using var inner = Shapes.RoundRect(new SKRect(0.36f, 0.15f, 0.64f, 0.62f), 0.14f);
        var shackle = outer.Op(inner, SKPathOp.Difference) ?? throw new ArtException("the padlock could not be cut");
        using var body = Shapes.RoundRect(new SKRect(0.18f, 0.42f, 0.82f, 0.94f), 0.07f);
        using var hole = Shapes.Circle(0.5f, 0.61f, 0.065f);
        using var slot = Shapes.Polygon(new(0.47f, 0.62f), new(0.53f, 0.62f), new(0.56f, 0.8f), new(0.44f, 0.8f));
        using var keyhole = Shapes.Union(hole, slot);
        // The keyhole is cut right through the body, so whatever is painted beneath shows in it.
        var cut = body.Op(keyhole, SKPathOp.Difference) ?? throw new ArtException("the padlock could not be cut");
        // The body comes second to cover the shackle's lower end from y = 0.42 down.
        return [new(shackle), new(cut)];
    }

    private static SKPath Trophy()
    {
        using var bowl = new SKPathBuilder();
        bowl.MoveTo(0.22f, 0.1f);
        bowl.LineTo(0.78f, 0.1f);
        bowl.QuadTo(0.8f, 0.5f, 0.5f, 0.58f);
        bowl.QuadTo(0.2f, 0.5f, 0.22f, 0.1f);
        bowl.Close();
        using var cup = bowl.Detach();
        // The rings are centred near the cup's sides, so the union swallows their inner parts and
        // leaves two handles.
        using var leftRing = Ring(0.2f, 0.27f, 0.12f, 0.065f);
        using var rightRing = Ring(0.8f, 0.27f, 0.12f, 0.065f);
        using var stem = Shapes.RoundRect(new SKRect(0.45f, 0.54f, 0.55f, 0.76f), 0.02f);
        using var foot = Shapes.Polygon(new(0.38f, 0.74f), new(0.62f, 0.74f), new(0.7f, 0.85f), new(0.3f, 0.85f));
        using var plinth = Shapes.RoundRect(new SKRect(0.24f, 0.84f, 0.76f, 0.94f), 0.02f);
        // Neighbouring parts overlap slightly, such as the stem down to 0.76 and the foot from
        // 0.74. The union therefore has one outer contour, and the outline drawn round it later
        // does not cross the joints.
        return Shapes.Union(cup, leftRing, rightRing, stem, foot, plinth);
    }

    /// <summary>
    /// The inner radius must be the smaller one, or nothing is left after the cut. The wall is
    /// their difference: 0.12 and 0.065 give 0.055.
    /// </summary>
    private static SKPath Ring(float x, float y, float outer, float inner)
    {
        using var a = Shapes.Circle(x, y, outer);
        using var b = Shapes.Circle(x, y, inner);
        return a.Op(b, SKPathOp.Difference) ?? throw new ArtException("a ring could not be cut");
    }

    /// <summary>
    /// A cutlass standing point up, its blade curving right (or left when mirrored), turned by
    /// <paramref name="degrees"/> about the square's centre.
    /// </summary>
    private static SKPath Cutlass(float degrees, bool mirrored = false)
    {
        using var bladeBuilder = new SKPathBuilder();
        bladeBuilder.MoveTo(0.44f, 0.7f);
        bladeBuilder.LineTo(0.44f, 0.22f);
        bladeBuilder.QuadTo(0.46f, 0.07f, 0.62f, 0.02f);
        bladeBuilder.QuadTo(0.59f, 0.2f, 0.565f, 0.36f);
        bladeBuilder.LineTo(0.565f, 0.7f);
        bladeBuilder.Close();
        using var blade = bladeBuilder.Detach();
        using var guard = Shapes.RoundRect(new SKRect(0.33f, 0.69f, 0.67f, 0.75f), 0.03f);
        using var bowBuilder = new SKPathBuilder();
        bowBuilder.MoveTo(0.64f, 0.72f);
        bowBuilder.QuadTo(0.7f, 0.86f, 0.52f, 0.95f);
        bowBuilder.LineTo(0.51f, 0.92f);
        bowBuilder.QuadTo(0.63f, 0.84f, 0.6f, 0.72f);
        bowBuilder.Close();
        using var bow = bowBuilder.Detach();
        using var grip = Shapes.RoundRect(new SKRect(0.465f, 0.74f, 0.535f, 0.92f), 0.02f);
        using var pommel = Shapes.Circle(0.5f, 0.94f, 0.045f);
        var sword = Shapes.Union(blade, guard, bow, grip, pommel);
        var turn = SKMatrix.CreateRotationDegrees(degrees, 0.5f, 0.5f);
        if (mirrored)
        {
            // PostConcat applies the turn after the mirroring. Row 3 relies on this: a mirrored
            // sword at -40 and a plain one at 40 are mirror images and cross. In the other order
            // both would lean the same way.
            turn = SKMatrix.CreateScale(-1, 1, 0.5f, 0.5f).PostConcat(turn);
        }

        sword.Transform(turn);
        return sword;
    }

    private static Layer[] CardFan()
    {
        var layers = new List<Layer>();
        foreach (var degrees in new[] { -24f, 0f, 24f })
        {
            var card = Shapes.RoundRect(new SKRect(0.33f, 0.18f, 0.67f, 0.7f), 0.05f);
            // The pivot lies below the cards' lower edge at 0.7, so turning them spreads their
            // tops like a hand held from beneath.
            card.Transform(SKMatrix.CreateRotationDegrees(degrees, 0.5f, 0.92f));
            layers.Add(new(card));
        }

        // The point (0.5, 0.44) is the middle of an unturned card, which suits the upright centre
        // card as it is.
        var spade = SuitShapes.At(SuitShapes.Spade, 0.5f, 0.44f, 0.2f);
        var heart = SuitShapes.At(SuitShapes.Heart, 0.5f, 0.44f, 0.2f);
        // The heart takes the same turn about the same pivot as the right-hand card, so it keeps
        // its place on that card; change both together.
        heart.Transform(SKMatrix.CreateRotationDegrees(24, 0.5f, 0.92f));
        // The spade must come before the right-hand card, which overlaps the centre one and would
        // otherwise have the spade painted across it.
        return [layers[0], layers[1], new(spade, Metal: false), layers[2], new(heart, Metal: false)];
    }

    private static SKPath Anchor()
    {
        using var ring = Ring(0.5f, 0.11f, 0.085f, 0.045f);
        // The shank starts at 0.17, inside the ring's wall, which runs from 0.155 to 0.195 at the
        // foot. It joins the ring without filling the hole.
        using var shank = Shapes.RoundRect(new SKRect(0.455f, 0.17f, 0.545f, 0.88f), 0.02f);
        using var stock = Shapes.RoundRect(new SKRect(0.28f, 0.23f, 0.72f, 0.3f), 0.035f);
        using var armsBuilder = new SKPathBuilder();
        // The outline goes left to right along the outer curve and returns along an inner one,
        // 0.08 higher at the bottom, where the shank's end at 0.88 falls between the two.
        armsBuilder.MoveTo(0.1f, 0.58f);
        armsBuilder.QuadTo(0.16f, 0.93f, 0.5f, 0.94f);
        armsBuilder.QuadTo(0.84f, 0.93f, 0.9f, 0.58f);
        armsBuilder.LineTo(0.82f, 0.62f);
        armsBuilder.QuadTo(0.79f, 0.85f, 0.5f, 0.86f);
        armsBuilder.QuadTo(0.21f, 0.85f, 0.18f, 0.62f);
        armsBuilder.Close();
        using var arms = armsBuilder.Detach();
        using var leftFluke = Shapes.Polygon(new(0.06f, 0.52f), new(0.24f, 0.58f), new(0.12f, 0.7f));
        using var rightFluke = Shapes.Polygon(new(0.94f, 0.52f), new(0.76f, 0.58f), new(0.88f, 0.7f));
        return Shapes.Union(ring, shank, stock, arms, leftFluke, rightFluke);
    }

    private static Layer[] CompassRose()
    {
        var diagonal = Shapes.Star(0.5f, 0.5f, 0.34f, 0.08f, 4);
        // An eighth of a turn puts the shorter star's points between those of the main star, which
        // is painted over it.
        diagonal.Transform(SKMatrix.CreateRotationDegrees(45, 0.5f, 0.5f));
        var main = Shapes.Star(0.5f, 0.5f, 0.48f, 0.1f, 4);
        // The tip at 0.02 matches the main star's reach of 0.48 from the centre. Being enamel and
        // painted after that star, this piece sets the upward arm apart from the others.
        var north = Shapes.Polygon(new(0.5f, 0.02f), new(0.57f, 0.43f), new(0.43f, 0.43f));
        var hub = Shapes.Circle(0.5f, 0.5f, 0.05f);
        return [new(diagonal), new(main), new(north, Metal: false), new(hub)];
    }

    private static Layer[] SkullAndBones()
    {
        var bones = new List<Layer>();
        foreach (var degrees in new[] { 35f, -35f })
        {
            using var shaft = Shapes.RoundRect(new SKRect(0.12f, 0.765f, 0.88f, 0.835f), 0.03f);
            using var a = Shapes.Circle(0.1f, 0.76f, 0.045f);
            using var b = Shapes.Circle(0.1f, 0.84f, 0.045f);
            using var c = Shapes.Circle(0.9f, 0.76f, 0.045f);
            using var d = Shapes.Circle(0.9f, 0.84f, 0.045f);
            var bone = Shapes.Union(shaft, a, b, c, d);
            // The pivot is the middle of the shaft, so the two bones, turned 35 degrees either
            // way, cross at their centres below the jaw.
            bone.Transform(SKMatrix.CreateRotationDegrees(degrees, 0.5f, 0.8f));
            bones.Add(new(bone));
        }

        using var cranium = Shapes.Circle(0.5f, 0.38f, 0.25f);
        using var jaw = Shapes.RoundRect(new SKRect(0.36f, 0.46f, 0.64f, 0.7f), 0.06f);
        using var head = Shapes.Union(cranium, jaw);
        using var leftEye = Shapes.Circle(0.41f, 0.41f, 0.07f);
        using var rightEye = Shapes.Circle(0.59f, 0.41f, 0.07f);
        using var nose = Shapes.Polygon(new(0.5f, 0.5f), new(0.535f, 0.57f), new(0.465f, 0.57f));
        using var holes = Shapes.Union(leftEye, rightEye, nose);
        // Cranium and jaw are united first, so the eyes and nose are cut from one shape and stay
        // open to whatever is painted beneath.
        var skull = head.Op(holes, SKPathOp.Difference) ?? throw new ArtException("the skull could not be cut");
        return [bones[0], bones[1], new(skull)];
    }
}
