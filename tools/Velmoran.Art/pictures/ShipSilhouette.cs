using SkiaSharp;

namespace Velmoran.Art;

/// <summary>The ship on the main menu's sea, in silhouette against the sunset, with its reflection.</summary>
internal static class ShipSilhouette
{
    /// <summary>A three-masted ship in silhouette, its keel line at (<paramref name="x"/>, <paramref name="waterline"/>).</summary>
    public static void Draw(SKCanvas canvas, float x, float waterline, float scale)
    {
        canvas.Save();
        canvas.Translate(x, waterline);
        canvas.Scale(scale);
        var dark = new SKColor(0x0E, 0x10, 0x22);
        using var ink = Ink.Fill(dark);
        using var line = Ink.Stroke(dark, 3);

        using (var hull = Shapes.Polygon(new(-250, -70), new(-200, -60), new(180, -60), new(240, -92), new(260, -88), new(220, -20), new(180, 0), new(-190, 0), new(-230, -30)))
        {
            canvas.DrawPath(hull, ink);
        }

        using (var stern = Shapes.Polygon(new(-252, -58), new(-250, -104), new(-165, -100), new(-165, -48)))
        {
            canvas.DrawPath(stern, ink);
        }

        // Masts, yards and billowing square sails, tallest in the middle.
        var masts = new[] { (-120f, 300f), (10f, 360f), (125f, 290f) };
        foreach (var (mx, tall) in masts)
        {
            canvas.DrawLine(mx, -60, mx, -60 - tall, line);
            var sails = 3;
            for (var s = 0; s < sails; s++)
            {
                var top = -60 - tall + 30 + (s * (tall - 60) / sails);
                var bottom = top + ((tall - 60) / sails) - 12;
                // Narrow topsails over wide courses; the main mast carries the broadest.
                var half = 32 + (s * 10) + (tall > 320 ? 5 : 0);
                using var sail = new SKPathBuilder();
                sail.MoveTo(mx - half, top);
                sail.LineTo(mx + half, top);
                sail.QuadTo(mx + half + 14, (top + bottom) / 2, mx + half + 4, bottom);
                sail.QuadTo(mx, bottom + 12, mx - half + 4, bottom);
                sail.QuadTo(mx - half + 14, (top + bottom) / 2, mx - half, top);
                sail.Close();
                using var sailPath = sail.Detach();
                canvas.DrawPath(sailPath, ink);
            }
        }

        // Jib sails from the foremast to the bowsprit, and a pennant on the main mast.
        using (var jib = new SKPathBuilder())
        {
            jib.MoveTo(132, -330);
            jib.QuadTo(214, -220, 262, -104);
            jib.LineTo(196, -96);
            jib.QuadTo(176, -210, 132, -330);
            jib.Close();
            using var jibPath = jib.Detach();
            canvas.DrawPath(jibPath, ink);
        }

        canvas.DrawLine(240, -92, 330, -130, line);
        canvas.DrawLine(125, -350, 330, -130, line);
        canvas.DrawLine(-120, -360, -250, -104, line);
        using (var pennant = Shapes.Polygon(new(10, -420), new(70, -408), new(10, -396)))
        {
            canvas.DrawPath(pennant, ink);
        }

        // The hull's dark reflection, broken by the swell into short pieces.
        var random = new Xorshift(4242);
        using var reflection = Ink.Stroke(dark, 3);
        for (var i = 0; i < 22; i++)
        {
            var y = 8 + (i * 6.5f);
            var half = 200f - (i * 7);
            reflection.Color = dark.WithAlpha((byte)(0x90 - (i * 6)));
            for (var start = -half; start < half - 30;)
            {
                var piece = random.Range(20, 90);
                canvas.DrawLine(start, y, Math.Min(start + piece, half - 30), y, reflection);
                start += piece + random.Range(6, 30);
            }
        }

        canvas.Restore();
    }
}
