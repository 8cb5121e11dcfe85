using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Engine;

namespace Velmoran.Desktop;

/// <summary>
/// The pictures the screens name, as textures: each is loaded once from <c>data/art/NAME.png</c>. A
/// picture whose file is missing or unreadable is said once in the log and drawn as a plain stand-in
/// of its own colour, so the game goes on. Pictures up to <see cref="LargestPacked"/> pixels a side
/// share large pages, so a frame of the table needs few texture switches and draw calls.
/// </summary>
public sealed class PictureLibrary : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly ILog _log;
    private readonly string _folder;
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Picture, Entry> _byPicture = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, System.Numerics.Vector2> _sizes;
    private readonly List<Texture2D> _textures = [];
    private readonly Dictionary<(string Name, string Look), Entry?> _variants = [];
    private readonly ShelfPacker _packer = new(PageSize, PageSize);
    private Texture2D? _page;

    /// <summary>The side of a shared page in pixels.</summary>
    public const int PageSize = 2048;

    /// <summary>Pictures larger than this on a side keep a texture of their own.</summary>
    public const int LargestPacked = 768;

    private readonly PictureFiles? _prefetched;

    public PictureLibrary(GraphicsDevice device, ILog log, string folder, PictureFiles? prefetched = null)
    {
        _prefetched = prefetched;
        _device = device;
        _log = log;
        _folder = folder;
        _sizes = PictureManifest.Read(Path.Combine(folder, PictureManifest.FileName), log);
        var white = new Color[4 * 4];
        Array.Fill(white, Color.White);
        var block = Pack(white, 4, 4, standIn: false);
        White = block with { Source = new Rectangle(block.Source.X + 1, block.Source.Y + 1, 2, 2) };
    }

    /// <summary>A white area, for rectangles and the caret.</summary>
    public Entry White { get; }

    /// <summary>The picture's texture; a stand-in when its file could not be loaded.</summary>
    public Entry Get(Picture picture)
    {
        if (!_byPicture.TryGetValue(picture, out var entry))
        {
            entry = Get(picture.Name);
            _byPicture.Add(picture, entry);
        }

        return entry;
    }

    public Entry Get(string name)
    {
        if (!_byName.TryGetValue(name, out var entry))
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            entry = Load(name, quiet: false);
            LoadTime += System.Diagnostics.Stopwatch.GetElapsedTime(start);
            _byName.Add(name, entry);
        }

        return entry;
    }

    /// <summary>Time spent reading and placing pictures so far.</summary>
    public TimeSpan LoadTime { get; private set; }

    /// <summary>A picture that may not exist (a button's hover look, say): null, and no log line, when it has no file.</summary>
    public Entry? Find(string name)
    {
        if (!_byName.TryGetValue(name, out var entry))
        {
            entry = Load(name, quiet: true);
            _byName.Add(name, entry);
        }

        return entry.StandIn ? null : entry;
    }

    /// <summary>A look of a picture that may not exist ("button" and "-hover" give "button-hover"); found once, then kept.</summary>
    public Entry? Variant(string name, string look)
    {
        if (!_variants.TryGetValue((name, look), out var entry))
        {
            entry = Find(name + look);
            _variants.Add((name, look), entry);
        }

        return entry;
    }

    /// <summary>The picture's size in layout units as the manifest gives it; zero when it is not listed.</summary>
    public System.Numerics.Vector2 LayoutSize(string name) => _sizes.GetValueOrDefault(name);

    /// <summary>Textures made so far: shared pages and pictures of their own.</summary>
    public int TextureCount => _textures.Count;

    public void Dispose()
    {
        foreach (var texture in _textures)
        {
            texture.Dispose();
        }
    }

    private Entry Load(string name, bool quiet)
    {
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
        {
            if (!quiet)
            {
                _log.Write($"picture \"{name}\" is not a file name; a plain stand-in is drawn");
            }

            return StandIn(name);
        }

        var file = _prefetched?.Take(name) ?? PictureFiles.Decode(Path.Combine(_folder, name + ".png"));
        if (file.Pixels is null)
        {
            if (!quiet)
            {
                _log.Write(file.Problem is null
                    ? $"picture {name}: {file.Path} is missing; a plain stand-in is drawn"
                    : $"picture {name}: {file.Path} cannot be read ({file.Problem}); a plain stand-in is drawn");
            }

            return StandIn(name);
        }

        if (file.Width > LargestPacked || file.Height > LargestPacked)
        {
            var texture = new Texture2D(_device, file.Width, file.Height);
            texture.SetData(file.Pixels);
            _textures.Add(texture);
            return new Entry(texture, texture.Bounds, false) { Light = IsLight(file.Pixels) };
        }

        var pixels = new Color[file.Width * file.Height];
        var bytes = file.Pixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = new Color(bytes[i * 4], bytes[(i * 4) + 1], bytes[(i * 4) + 2], bytes[(i * 4) + 3]);
        }

        return Pack(pixels, file.Width, file.Height, standIn: false) with { Light = IsLight(file.Pixels) };
    }

    // Whether the picture's visible pixels are light on the whole, so text on it is drawn dark.
    private static bool IsLight(byte[] rgba)
    {
        double sum = 0, weight = 0;
        for (var i = 0; i < rgba.Length; i += 4 * 7)
        {
            var a = rgba[i + 3] / 255.0;

            // Premultiplied: the colour channels already carry the alpha.
            sum += (0.3 * rgba[i]) + (0.59 * rgba[i + 1]) + (0.11 * rgba[i + 2]);
            weight += a * 255;
        }

        return weight > 0 && sum / weight > 0.5;
    }

    // A plain face in a colour of the name's own, with a darker rim, so stand-ins can be told apart.
    private Entry StandIn(string name)
    {
        const int size = 32;
        var hash = 17u;
        foreach (var ch in name)
        {
            hash = (hash * 31) + ch;
        }

        var face = new Color(96 + (int)(hash % 128), 96 + (int)((hash >> 8) % 128), 96 + (int)((hash >> 16) % 128));
        var rim = new Color(face.R / 2, face.G / 2, face.B / 2);
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var edge = x < 2 || y < 2 || x >= size - 2 || y >= size - 2;
                pixels[(y * size) + x] = edge ? rim : face;
            }
        }

        return Pack(pixels, size, size, standIn: true) with { Light = (0.3 * face.R) + (0.59 * face.G) + (0.11 * face.B) > 127 };
    }

    // Each picture is put on the page with its edge pixels repeated once around it, so a scaled
    // picture's edge is sampled from itself rather than from its neighbour on the page.
    private Entry Pack(Color[] pixels, int w, int h, bool standIn)
    {
        if (_page is null || !_packer.TryPlace(w + 2, h + 2, out var x, out var y))
        {
            _page = new Texture2D(_device, PageSize, PageSize);
            _textures.Add(_page);
            _packer.Clear();
            _packer.TryPlace(w + 2, h + 2, out x, out y);
        }

        var pw = w + 2;
        var ph = h + 2;
        var framed = new Color[pw * ph];
        for (var row = 0; row < ph; row++)
        {
            var from = Math.Clamp(row - 1, 0, h - 1) * w;
            for (var col = 0; col < pw; col++)
            {
                framed[(row * pw) + col] = pixels[from + Math.Clamp(col - 1, 0, w - 1)];
            }
        }

        _page.SetData(0, new Rectangle(x, y, pw, ph), framed, 0, framed.Length);
        return new Entry(_page, new Rectangle(x + 1, y + 1, w, h), standIn);
    }

    /// <summary>A loaded picture: its texture and the part of it the picture takes; <see cref="StandIn"/> when its file could not be used.</summary>
    public sealed record Entry(Texture2D Texture, Rectangle Source, bool StandIn)
    {
        /// <summary>Whether the picture is light on the whole (text on it is then dark).</summary>
        public bool Light { get; init; } = true;
    }
}
