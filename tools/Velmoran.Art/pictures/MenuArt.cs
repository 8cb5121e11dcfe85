/*
 * Paints the scene from back to front: sky, stars, sun, clouds, island, sea, ship, and last a
 * darkening towards the edges. Background fixes the horizon and the sun's place and hands them on,
 * so that sky and sea meet at one height and the light on the waves lies under the sun. Later
 * layers cover earlier ones, so the order of the calls is part of the picture. Scattered details
 * take their numbers from a generator with a constant seed, not from the clock.
 */
using SkiaSharp;

namespace Velmoran.Art;

/// <summary>The main menu's backdrop: a ship under sail at sunset on a darkening sea.</summary>
internal static class MenuArt
{
    private const float Horizon = 0.6f;

    public static void Background(SKCanvas canvas, int width, int height)
    {
        var horizon = height * Horizon;
        var random = new Xorshift(1717);
        var sky = new SKRect(0, 0, width, horizon);
        using (var shader = Ink.Vertical(sky,
            [new SKColor(0x0A, 0x14, 0x34), new SKColor(0x2C, 0x30, 0x62), new SKColor(0x8C, 0x4A, 0x6A), new SKColor(0xF0, 0x9A, 0x58)],
            [0f, 0.45f, 0.78f, 1f]))
        using (var paint = Ink.Shaded(shader))
        {
            canvas.DrawRect(sky, paint);
        }

        Stars(canvas, random, width, horizon * 0.55f);
        var sun = new SKPoint(width * 0.7f, horizon - 40);
        using (var glow = Ink.Radial(sun, 420, new SKColor(0xFF, 0xC8, 0x78, 0x90), new SKColor(0xFF, 0xA0, 0x60, 0)))
        using (var glowPaint = Ink.Shaded(glow))
        {
            canvas.DrawRect(sky, glowPaint);
        }

        using (var disc = Ink.Radial(sun, 110, new SKColor(0xFF, 0xF0, 0xC0), new SKColor(0xFF, 0xB8, 0x60)))
        using (var discPaint = Ink.Shaded(disc))
        {
            // The sun's centre is 40 px above the horizon but its radius is 105, so the clip cuts
            // away the 65 px that would hang below it.
            canvas.Save();
            canvas.ClipRect(sky);
            canvas.DrawCircle(sun, 105, discPaint);
            canvas.Restore();
        }

        Clouds(canvas, random, width, horizon);
        Island(canvas, width, horizon);
        Sea(canvas, random, width, height, horizon, sun.X);
        ShipSilhouette.Draw(canvas, width * 0.3f, horizon + 26, 1.0f);

        using var vignette = Ink.Radial(new SKPoint(width / 2f, height / 2f), width * 0.75f, new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0xA0));
        using var vignettePaint = Ink.Shaded(vignette);
        canvas.DrawRect(new SKRect(0, 0, width, height), vignettePaint);
    }

    private static void Stars(SKCanvas canvas, Xorshift random, float width, float bottom)
    {
        using var star = Ink.Fill(SKColors.White);
        for (var i = 0; i < 260; i++)
        {
            var x = random.Range(0, width);
            // The fading factor used for the alpha falls from 1 at y = 0 to 0.2 at y = bottom: a
            // drawn 200 gives alpha 200 at the top, 120 halfway and 40 at the bottom.
            var y = random.Range(0, bottom);
            // Fewer and fainter towards the glow of the horizon.
            star.Color = new SKColor(0xFF, 0xF6, 0xE0, (byte)(random.Range(40, 230) * (1 - (y / bottom * 0.8f))));
            canvas.DrawCircle(x, y, random.Range(0.6f, 1.9f), star);
        }
    }

    private static void Clouds(SKCanvas canvas, Xorshift random, float width, float horizon)
    {
        using var cloud = Ink.Fill(SKColors.White);
        cloud.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18);
        for (var i = 0; i < 14; i++)
        {
            var y = random.Range(horizon * 0.35f, horizon * 0.9f);
            var x = random.Range(-100, width + 100);
            var w = random.Range(220, 520);
            var h = random.Range(18, 44);
            // Lies between 0.35 and 0.9, given the range of y, so lower clouds take more of the
            // sunset's orange and higher ones stay nearer purple.
            var warm = y / horizon;
            cloud.Color = Ink.Mix(new SKColor(0x6A, 0x4A, 0x80), new SKColor(0xF8, 0xB0, 0x88), warm).WithAlpha((byte)random.Range(60, 130));
            canvas.DrawOval(new SKRect(x - w / 2, y - h / 2, x + w / 2, y + h / 2), cloud);
        }
    }

    private static void Island(SKCanvas canvas, float width, float horizon)
    {
        using var hills = new SKPathBuilder();
        // The foot lies 2 px below the horizon, where the sea painted next covers it, so no strip
        // of sky shows under the hills.
        hills.MoveTo(width * 0.78f, horizon + 2);
        hills.CubicTo(width * 0.82f, horizon - 40, width * 0.86f, horizon - 70, width * 0.9f, horizon - 52);
        hills.CubicTo(width * 0.93f, horizon - 40, width * 0.95f, horizon - 90, width * 0.99f, horizon - 60);
        hills.LineTo(width + 10, horizon - 50);
        hills.LineTo(width + 10, horizon + 2);
        hills.Close();
        using var path = hills.Detach();
        using var ink = Ink.Fill(new SKColor(0x2A, 0x22, 0x44));
        canvas.DrawPath(path, ink);
        // Two palms on the island.
        using var trunk = Ink.Stroke(new SKColor(0x2A, 0x22, 0x44), 5);
        using var frond = Ink.Stroke(new SKColor(0x2A, 0x22, 0x44), 7);
        foreach (var (x, top) in new[] { (width * 0.885f, horizon - 150), (width * 0.93f, horizon - 128) })
        {
            canvas.DrawLine(x, horizon - 55, x + 10, top, trunk);
            // Fronds arch out and droop at their tips.
            for (var k = 0; k < 6; k++)
            {
                // Three fronds go left and three right, with reaches of 30, 44 and 58. The longer
                // ones also hang lower: the tip for k = 5 ends 58 px out and 30 px below the
                // crown.
                var reach = (k < 3 ? -1 : 1) * (30 + ((k % 3) * 14));
                using var leaf = new SKPathBuilder();
                leaf.MoveTo(x + 10, top);
                leaf.QuadTo(x + 10 + (reach * 0.6f), top - 22 + ((k % 3) * 6), x + 10 + reach, top + 14 + ((k % 3) * 8));
                using var leafPath = leaf.Detach();
                canvas.DrawPath(leafPath, frond);
            }
        }
    }

    private static void Sea(SKCanvas canvas, Xorshift random, float width, float height, float horizon, float sunX)
    {
        var sea = new SKRect(0, horizon, width, height);
        using (var shader = Ink.Vertical(sea, [new SKColor(0x5A, 0x4E, 0x78), new SKColor(0x22, 0x2E, 0x58), new SKColor(0x08, 0x12, 0x2C)], [0f, 0.3f, 1f]))
        using (var paint = Ink.Shaded(shader))
        {
            canvas.DrawRect(sea, paint);
        }

        using var wave = Ink.Stroke(SKColors.White, 2);
        for (var i = 0; i < 900; i++)
        {
            // The power crowds waves towards the horizon: a drawn 0.5 becomes a depth of about
            // 0.33. Depth then drives position, length, width and opacity, so near waves are
            // larger.
            var depth = (float)Math.Pow(random.NextDouble(), 1.6);
            var y = horizon + 4 + (depth * (height - horizon));
            var x = random.Range(-40, width + 40);
            var length = 10 + (depth * random.Range(20, 90));
            // Near the sun's path the crests catch its light.
            var nearSun = MathF.Max(0, 1 - (MathF.Abs(x - sunX) / (140 + (depth * 260))));
            // The weight is 1 right below the sun and falls to 0 at a sideways distance of 140 px
            // at the horizon, widening to 400 px at the bottom.
            var color = Ink.Mix(new SKColor(0x7C, 0x8C, 0xC0), new SKColor(0xFF, 0xD0, 0x88), nearSun);
            // Alpha runs from 40 away from the sun up to 210 under it at the horizon and 125 at
            // the bottom, so it fits a byte.
            wave.Color = color.WithAlpha((byte)(40 + (nearSun * 170 * (1 - (depth * 0.5f)))));
            wave.StrokeWidth = 1 + (depth * 3);
            canvas.DrawLine(x, y, x + length, y, wave);
        }
    }
}
