namespace Velmoran.Desktop;

/// <summary>
/// A picture on a shared page takes its size and one pixel more on every side, where its edge pixels
/// are repeated, so that a scaled picture's edge is sampled from itself rather than from its neighbour.
/// This works out where such pictures go on a page made to their size, and the frame's pixels.
/// </summary>
public static class FramedPicture
{
    /// <summary>The frame around a picture, in pixels on each side.</summary>
    public const int Frame = 1;

    /// <summary>
    /// Places pictures of these sizes, with their frames, in rows on a page at most
    /// <paramref name="largest"/> pixels a side, and gives the smallest page that holds them: each
    /// picture's frame corner, or null for one that does not fit.
    /// </summary>
    public static (IReadOnlyList<(int X, int Y)?> Places, int Width, int Height) Plan(IReadOnlyList<(int Width, int Height)> sizes, int largest)
    {
        var planner = new ShelfPacker(largest, largest);
        var places = new (int X, int Y)?[sizes.Count];
        int width = 0, height = 0;
        for (var i = 0; i < sizes.Count; i++)
        {
            var (w, h) = (sizes[i].Width + (2 * Frame), sizes[i].Height + (2 * Frame));
            if (!planner.TryPlace(w, h, out var x, out var y))
            {
                continue;
            }

            places[i] = (x, y);
            width = Math.Max(width, x + w);
            height = Math.Max(height, y + h);
        }

        return (places, width, height);
    }

    /// <summary>
    /// The frame of a <paramref name="w"/> x <paramref name="h"/> RGBA picture: its top and bottom rows
    /// (<paramref name="w"/> + 2 pixels, the corners repeated) and its left and right columns
    /// (<paramref name="h"/> pixels), as they go around it.
    /// </summary>
    public static (byte[] Top, byte[] Bottom, byte[] Left, byte[] Right) Edges(byte[] rgba, int w, int h) =>
        (Row(rgba, w, 0), Row(rgba, w, h - 1), Column(rgba, w, h, 0), Column(rgba, w, h, w - 1));

    private static byte[] Row(byte[] rgba, int w, int y)
    {
        var row = new byte[(w + 2) * 4];
        Array.Copy(rgba, y * w * 4, row, 4, w * 4);
        Array.Copy(row, 4, row, 0, 4);
        Array.Copy(row, w * 4, row, (w + 1) * 4, 4);
        return row;
    }

    private static byte[] Column(byte[] rgba, int w, int h, int x)
    {
        var column = new byte[h * 4];
        for (var r = 0; r < h; r++)
        {
            Array.Copy(rgba, ((r * w) + x) * 4, column, r * 4, 4);
        }

        return column;
    }
}
