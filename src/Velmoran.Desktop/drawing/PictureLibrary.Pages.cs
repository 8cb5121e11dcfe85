using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Velmoran.Desktop;

// Where small pictures are put: a set's own page of the set's exact size, else a shared page.
public sealed partial class PictureLibrary
{
    /// <summary>The side of a shared page for small pictures that belong to no set, in pixels.</summary>
    public const int PageSize = 1024;

    /// <summary>The widest and tallest a set's page may be.</summary>
    public const int LargestSetPage = 2048;

    private readonly Dictionary<string, PictureSet> _setOf = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PictureFiles.Decoded> _setLeftovers = new(StringComparer.Ordinal);
    private readonly ShelfPacker _packer = new(PageSize, PageSize);
    private Texture2D? _page;

    // Puts every picture of the set on one page made to fit them, all at once. A picture the set's page
    // cannot take (missing, unreadable, too large) is left to the ordinary way, which says why.
    private void PlaceSet(PictureSet set)
    {
        set.Placed = true;
        var planner = new ShelfPacker(LargestSetPage, LargestSetPage);
        var placed = new List<(string Name, PictureFiles.Decoded File, int X, int Y)>();
        int width = 0, height = 0;
        foreach (var name in set.Names)
        {
            var file = _files.Take(name);
            if (file.Pixels is null || file.Width > LargestPacked || file.Height > LargestPacked
                || !planner.TryPlace(file.Width + 2, file.Height + 2, out var x, out var y))
            {
                _setLeftovers[name] = file;
                continue;
            }

            placed.Add((name, file, x, y));
            width = Math.Max(width, x + file.Width + 2);
            height = Math.Max(height, y + file.Height + 2);
        }

        if (placed.Count == 0)
        {
            return;
        }

        var page = new Texture2D(_device, width, height);
        _textures.Add(page);
        foreach (var (name, file, x, y) in placed)
        {
            var pixels = file.Pixels!;
            UploadFramed(page, x, y, pixels, file.Width, file.Height);
            _byName[name] = new Entry(page, new Rectangle(x + 1, y + 1, file.Width, file.Height), false) { Light = file.Light };
            Uploaded(pixels);
        }
    }

    // A small picture that belongs to no set goes on the shared page, a new one when it is full.
    private Entry PackSmall(byte[] pixels, int w, int h)
    {
        if (_page is null || !_packer.TryPlace(w + 2, h + 2, out var x, out var y))
        {
            _page = new Texture2D(_device, PageSize, PageSize);
            _textures.Add(_page);
            _packer.Clear();
            _packer.TryPlace(w + 2, h + 2, out x, out y);
        }

        UploadFramed(_page, x, y, pixels, w, h);
        return new Entry(_page, new Rectangle(x + 1, y + 1, w, h), false);
    }

    // The picture goes on the page as it is, and its edge pixels once more around it, so a scaled
    // picture's edge is sampled from itself rather than from its neighbour on the page. The edges go up
    // from small rows of their own; the picture's pixels are not copied.
    private static void UploadFramed(Texture2D page, int x, int y, byte[] pixels, int w, int h)
    {
        page.SetData(0, new Rectangle(x + 1, y + 1, w, h), pixels, 0, w * h * 4);
        var row = new byte[(w + 2) * 4];
        foreach (var (from, to) in new[] { (0, y), (h - 1, y + h + 1) })
        {
            Array.Copy(pixels, from * w * 4, row, 4, w * 4);
            Array.Copy(row, 4, row, 0, 4);
            Array.Copy(row, w * 4, row, (w + 1) * 4, 4);
            page.SetData(0, new Rectangle(x, to, w + 2, 1), row, 0, row.Length);
        }

        var column = new byte[h * 4];
        foreach (var (from, to) in new[] { (0, x), (w - 1, x + w + 1) })
        {
            for (var r = 0; r < h; r++)
            {
                Array.Copy(pixels, ((r * w) + from) * 4, column, r * 4, 4);
            }

            page.SetData(0, new Rectangle(to, y + 1, 1, h), column, 0, column.Length);
        }
    }

    /// <summary>Names of pictures drawn together, which share one page made to their size.</summary>
    private sealed class PictureSet(IReadOnlyList<string> names)
    {
        public IReadOnlyList<string> Names { get; } = names;

        public bool Placed { get; set; }
    }
}
