using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Velmoran.Desktop;

// Where small pictures are put: a set's own page of the set's exact size, else a shared page.
public sealed partial class PictureLibrary
{
    /// <summary>
    /// The side of a shared page for small pictures that belong to no set, in pixels: the buttons' looks,
    /// the icons, the plates and the medals, a few to a page, so that a page is not mostly empty.
    /// </summary>
    public const int PageSize = 512;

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
        var files = new List<(string Name, PictureFiles.Decoded File)>();
        foreach (var name in set.Names)
        {
            var file = _files.Take(name);
            if (file.Pixels is null || file.Width > LargestPacked || file.Height > LargestPacked)
            {
                _setLeftovers[name] = file;
            }
            else
            {
                files.Add((name, file));
            }
        }

        var (places, width, height) = FramedPicture.Plan([.. files.Select(f => (f.File.Width, f.File.Height))], LargestSetPage);
        var page = width > 0 ? new Texture2D(_device, width, height) : null;
        if (page is not null)
        {
            _textures.Add(page);
        }

        for (var i = 0; i < files.Count; i++)
        {
            var (name, file) = files[i];
            if (places[i] is not var (x, y) || page is null)
            {
                _setLeftovers[name] = file;
                continue;
            }

            var pixels = file.Pixels!;
            UploadFramed(page, x, y, pixels, file.Width, file.Height);
            _byName[name] = new Entry(page, new Rectangle(x + FramedPicture.Frame, y + FramedPicture.Frame, file.Width, file.Height), false) { Light = file.Light };
            Uploaded(file);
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

    // The picture goes on the page as it is, and its frame from small rows of its own around it; the
    // picture's pixels are not copied.
    private static void UploadFramed(Texture2D page, int x, int y, byte[] pixels, int w, int h)
    {
        page.SetData(0, new Rectangle(x + 1, y + 1, w, h), pixels, 0, w * h * 4);
        var (top, bottom, left, right) = FramedPicture.Edges(pixels, w, h);
        page.SetData(0, new Rectangle(x, y, w + 2, 1), top, 0, top.Length);
        page.SetData(0, new Rectangle(x, y + h + 1, w + 2, 1), bottom, 0, bottom.Length);
        page.SetData(0, new Rectangle(x, y + 1, 1, h), left, 0, left.Length);
        page.SetData(0, new Rectangle(x + w + 1, y + 1, 1, h), right, 0, right.Length);
    }

    /// <summary>Names of pictures drawn together, which share one page made to their size.</summary>
    private sealed class PictureSet(IReadOnlyList<string> names)
    {
        public IReadOnlyList<string> Names { get; } = names;

        public bool Placed { get; set; }
    }
}
