using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Engine;

namespace Velmoran.Desktop;

/// <summary>
/// The pictures the screens name, as textures: each is loaded once from <c>data/art/NAME.png</c>, when it
/// is first drawn or, for the pictures warmed ahead (<see cref="Warm"/>), between frames before that. A
/// picture whose file is missing or unreadable is said once in the log and drawn as a plain stand-in
/// of its own colour, so the game goes on. Pictures that are drawn together (the cards) share one page
/// made to their exact size; other small pictures share smaller pages; large ones have textures of
/// their own. Once a picture's pixels are on the graphics device, no copy of them is kept.
/// </summary>
public sealed partial class PictureLibrary : IPictureSource, IDisposable
{
    /// <summary>Pictures larger than this on a side keep a texture of their own.</summary>
    public const int LargestPacked = 320;

    private readonly GraphicsDevice _device;
    private readonly ILog _log;
    private readonly PictureFiles _files;
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Picture, Entry> _byPicture = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, System.Numerics.Vector2> _sizes;
    private readonly Dictionary<(string Name, string Look), Entry?> _variants = [];
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _textures = [];

    public PictureLibrary(GraphicsDevice device, ILog log, string folder, PictureFiles? files = null, IEnumerable<IReadOnlyList<string>>? sets = null)
    {
        _device = device;
        _log = log;
        _files = files ?? new PictureFiles(folder);
        _sizes = PictureManifest.Read(Path.Combine(folder, PictureManifest.FileName), log);
        foreach (var set in sets ?? [])
        {
            var shared = new PictureSet(set);
            foreach (var name in set)
            {
                _setOf[name] = shared;
            }
        }

        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        var block = PackSmall(white, 4, 4);
        White = new Entry(block.Texture, new Rectangle(block.Source.X + 1, block.Source.Y + 1, 2, 2), false);
    }

    /// <summary>A white area, for rectangles and the caret.</summary>
    public Entry White { get; }

    /// <summary>Time spent reading and placing pictures so far.</summary>
    public TimeSpan LoadTime { get; private set; }

    /// <summary>Textures made so far: shared pages and pictures of their own.</summary>
    public int TextureCount => _textures.Count;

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

    public Entry Get(string name) => Lookup(name, quiet: false)!;

    /// <summary>A picture that may not exist (a button's hover look, say): null, and no log line, when it has no file.</summary>
    public Entry? Find(string name) => Lookup(name, quiet: true);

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

    public void Dispose()
    {
        foreach (var texture in _textures)
        {
            texture.Dispose();
        }
    }

    // A picture looked for quietly and not found is remembered as missing (null), so it is looked for once.
    private Entry? Lookup(string name, bool quiet)
    {
        if (_byName.TryGetValue(name, out var entry))
        {
            return entry.StandIn && quiet ? null : entry;
        }

        if (quiet && _missing.Contains(name))
        {
            return null;
        }

        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        entry = Load(name, quiet);
        if (CollectAtOnce)
        {
            CollectIfDue();
        }

        LoadTime += System.Diagnostics.Stopwatch.GetElapsedTime(start);
        if (entry is null)
        {
            _missing.Add(name);
            return null;
        }

        _byName[name] = entry;
        return entry.StandIn && quiet ? null : entry;
    }

    private Entry? Load(string name, bool quiet)
    {
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
        {
            if (quiet)
            {
                return null;
            }

            _log.Write($"picture \"{name}\" is not a file name; a plain stand-in is drawn");
            return StandIn(name);
        }

        if (_setOf.TryGetValue(name, out var set) && !set.Placed)
        {
            PlaceSet(set);
            if (_byName.TryGetValue(name, out var placed))
            {
                return placed;
            }
        }

        var file = _setLeftovers.Remove(name, out var left) ? left : _files.Take(name);
        if (file.Pixels is null)
        {
            if (quiet)
            {
                return null;
            }

            _log.Write(file.Problem is null
                ? $"picture {name}: {file.Path} is missing; a plain stand-in is drawn"
                : $"picture {name}: {file.Path} cannot be read ({file.Problem}); a plain stand-in is drawn");
            return StandIn(name);
        }

        var light = file.Light;
        if (file.Width > LargestPacked || file.Height > LargestPacked)
        {
            var texture = new Texture2D(_device, file.Width, file.Height);
            texture.SetData(file.Pixels);
            _textures.Add(texture);
            Uploaded(file);
            return new Entry(texture, texture.Bounds, false) { Light = light };
        }

        var entry = PackSmall(file.Pixels, file.Width, file.Height) with { Light = light };
        Uploaded(file);
        return entry;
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
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var edge = x < 2 || y < 2 || x >= size - 2 || y >= size - 2;
                var c = edge ? rim : face;
                var i = ((y * size) + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        }

        var block = PackSmall(pixels, size, size);
        return new Entry(block.Texture, block.Source, true) { Light = (0.3 * face.R) + (0.59 * face.G) + (0.11 * face.B) > 127 };
    }

    /// <summary>A loaded picture: its texture and the part of it the picture takes; <see cref="StandIn"/> when its file could not be used.</summary>
    public sealed record Entry(Texture2D Texture, Rectangle Source, bool StandIn)
    {
        /// <summary>Whether the picture is light on the whole (text on it is then dark).</summary>
        public bool Light { get; init; } = true;
    }
}
