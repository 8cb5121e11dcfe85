using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Engine;

namespace Velmoran.Desktop;

/// <summary>
/// The pictures the screens name, as textures: each is loaded once from <c>data/art/NAME.png</c>. A
/// picture whose file is missing or unreadable is said once in the log and drawn as a plain stand-in
/// of its own colour, so the game goes on.
/// </summary>
public sealed class PictureLibrary : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly ILog _log;
    private readonly string _folder;
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Picture, Entry> _byPicture = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, System.Numerics.Vector2> _sizes;

    public PictureLibrary(GraphicsDevice device, ILog log, string folder)
    {
        _device = device;
        _log = log;
        _folder = folder;
        _sizes = PictureManifest.Read(Path.Combine(folder, PictureManifest.FileName), log);
        White = Solid(new Color(255, 255, 255));
    }

    /// <summary>One white pixel, for rectangles and the caret.</summary>
    public Texture2D White { get; }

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
            entry = Load(name, quiet: false);
            _byName.Add(name, entry);
        }

        return entry;
    }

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

    /// <summary>The picture's size in layout units as the manifest gives it; zero when it is not listed.</summary>
    public System.Numerics.Vector2 LayoutSize(string name) => _sizes.GetValueOrDefault(name);

    public void Dispose()
    {
        foreach (var entry in _byName.Values)
        {
            entry.Texture.Dispose();
        }

        White.Dispose();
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

        var path = Path.Combine(_folder, name + ".png");
        if (!File.Exists(path))
        {
            if (!quiet)
            {
                _log.Write($"picture {name}: {path} is missing; a plain stand-in is drawn");
            }

            return StandIn(name);
        }

        try
        {
            using var stream = File.OpenRead(path);
            var texture = Texture2D.FromStream(_device, stream, DefaultColorProcessors.PremultiplyAlpha);
            return new Entry(texture, false);
        }
        catch (Exception e)
        {
            // A damaged or foreign file is the player's data, never a reason to stop the game.
            _log.Write($"picture {name}: {path} cannot be read ({e.Message}); a plain stand-in is drawn");
            return StandIn(name);
        }
    }

    private Entry StandIn(string name) => new(StandInTexture(name), true);

    // A plain face in a colour of the name's own, with a darker rim, so stand-ins can be told apart.
    private Texture2D StandInTexture(string name)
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

        var texture = new Texture2D(_device, size, size);
        texture.SetData(pixels);
        return texture;
    }

    private Texture2D Solid(Color color)
    {
        var texture = new Texture2D(_device, 1, 1);
        texture.SetData([color]);
        return texture;
    }

    /// <summary>A loaded picture; <see cref="StandIn"/> when its file could not be used.</summary>
    public sealed record Entry(Texture2D Texture, bool StandIn);
}
