using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Engine;

namespace Velmoran.Desktop;

/// <summary>
/// Draws the game's texts with a font found on the system, each line centred on its object. A text is
/// drawn glyph by glyph the first frame it appears, and from then on as one picture of it made between
/// frames (<see cref="Bake"/>) on a page shared by all texts, which costs one sprite instead of two per
/// letter and no change of texture between texts. Without a font
/// nothing is drawn (the game is still played) and the log says which package to install.
/// </summary>
public sealed class TextPainter : IDisposable
{
    // Bounded: the texts of a game are few, but names, timers and window sizes make new ones now and then.
    private const int MaxBakedTexts = 384;
    private const int UnusedFramesBeforeDropped = 600;
    private const int Pad = 4;
    private const int PageWidth = 2048;
    private const int PageHeight = 512;

    // FontStashSharp's pages of letters: small ones, another made when one is full (the game's texts need one).
    private const int GlyphPageSize = 512;

    private readonly FontSystem? _regular;
    private readonly FontSystem? _bold;
    private readonly Dictionary<Key, Block> _blocks = [];
    private readonly List<Key> _toBake = [];
    private readonly List<Key> _unused = [];
    private readonly ShelfPacker _packer = new(PageWidth, PageHeight);
    private RenderTarget2D? _page;
    private bool _pageFull;
    private long _frame;

    private TextPainter(FontSystem? regular, FontSystem? bold)
    {
        _regular = regular;
        _bold = bold ?? regular;
    }

    public bool Available => _regular is not null;

    /// <summary>Where the regular font came from, for the log; null when none was found.</summary>
    public string? FontPath { get; private init; }

    /// <summary>Starts looking for the fonts and reading them on a worker thread, while the window is being made.</summary>
    public static Task<FontFiles> FindFonts() => Task.Run(() =>
    {
        var regular = FontLocator.Find();
        var bold = regular is null ? null : FontLocator.Find(bold: "Bold");
        return new FontFiles(regular, Read(regular), bold, Read(bold));
    });

    public static TextPainter Load(ILog log) => Load(log, FindFonts().Result);

    public static TextPainter Load(ILog log, FontFiles fonts)
    {
        var path = fonts.Regular;
        if (path is null)
        {
            log.Write($"no font found ({string.Join(", ", FontLocator.Families)}): texts are not drawn; {FontLocator.InstallHint}");
            return new TextPainter(null, null);
        }

        var regular = Open(path, fonts.RegularBytes, log);
        if (regular is null)
        {
            return new TextPainter(null, null);
        }

        var bold = fonts.Bold is null ? null : Open(fonts.Bold, fonts.BoldBytes, NullLog.Instance);
        return new TextPainter(regular, bold) { FontPath = path };
    }

    /// <summary>Draws <paramref name="text"/> centred on <paramref name="centre"/> (window pixels), turned by <paramref name="rotation"/> radians clockwise.</summary>
    public void Draw(SpriteBatch batch, string text, Vector2 centre, float pixelSize, Color color, float rotation, bool bold = false, bool shadow = true)
    {
        if (_regular is null || text.Length == 0 || color.A == 0)
        {
            return;
        }

        var key = new Key(text, Math.Clamp((int)MathF.Round(pixelSize), 4, 400), bold, shadow);
        var block = BlockOf(key);
        block.LastUsed = _frame;
        if (block.Baked is { } source)
        {
            batch.Draw(_page, centre, source, color, rotation, new Vector2(source.Width / 2f, source.Height / 2f), 1f, SpriteEffects.None, 0f);
            return;
        }

        if (!block.Queued)
        {
            block.Queued = true;
            _toBake.Add(key);
        }

        var height = block.LineHeight * block.Lines.Length;
        for (var i = 0; i < block.Lines.Length; i++)
        {
            var origin = new Vector2(block.Widths[i] / 2, (height / 2) - (i * block.LineHeight));
            if (shadow)
            {
                block.Font.DrawText(batch, block.Lines[i], centre + ShadowOffset(key.Size), ShadowOf(color), rotation, origin);
            }

            block.Font.DrawText(batch, block.Lines[i], centre, color, rotation, origin);
        }
    }

    /// <summary>
    /// Makes the pictures of the texts that appeared since the last call, and drops those no longer
    /// drawn. Called before a frame is drawn, while no batch is open and no render target is set.
    /// </summary>
    public void Bake(GraphicsDevice device, SpriteBatch batch)
    {
        _frame++;
        if (_frame % UnusedFramesBeforeDropped == 0)
        {
            DropUnused();
        }

        if (_toBake.Count == 0)
        {
            return;
        }

        if (_pageFull)
        {
            // The page is started again; the texts still drawn are made again as they are next drawn.
            _pageFull = false;
            _packer.Clear();
            foreach (var b in _blocks.Values)
            {
                b.Baked = null;
                b.Queued = false;
            }

            _toBake.Clear();
            _page!.Dispose();
            _page = null;
            return;
        }

        _page ??= NewPage(device);
        device.SetRenderTarget(_page);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        foreach (var key in _toBake)
        {
            if (_blocks.TryGetValue(key, out var block) && block.Baked is null)
            {
                block.Baked = Picture(batch, key, block);
            }
        }

        batch.End();
        _toBake.Clear();
        device.SetRenderTarget(null);
    }

    /// <summary>The width and height in pixels of <paramref name="text"/> at <paramref name="pixelSize"/>.</summary>
    public Vector2 Measure(string text, float pixelSize, bool bold = false)
    {
        if (_regular is null || text.Length == 0)
        {
            return Vector2.Zero;
        }

        var block = BlockOf(new Key(text, Math.Clamp((int)MathF.Round(pixelSize), 4, 400), bold, false));
        return new Vector2(block.Width, block.LineHeight * block.Lines.Length);
    }

    public void Dispose()
    {
        _page?.Dispose();
        _regular?.Dispose();
        if (_bold != _regular)
        {
            _bold?.Dispose();
        }
    }

    private static Vector2 ShadowOffset(int size) => new(MathF.Max(1, size / 16f));

    private static Color ShadowOf(Color color) => new(0, 0, 0, (int)(color.A * 0.55f));

    private static byte[]? Read(string? path)
    {
        try
        {
            return path is null ? null : File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static FontSystem? Open(string path, byte[]? bytes, ILog log)
    {
        try
        {
            var system = new FontSystem(new FontSystemSettings { TextureWidth = GlyphPageSize, TextureHeight = GlyphPageSize });
            system.AddFont(bytes ?? File.ReadAllBytes(path));
            return system;
        }
        catch (Exception e)
        {
            log.Write($"the font {path} cannot be used ({e.Message}): texts are not drawn; {FontLocator.InstallHint}");
            return null;
        }
    }

    private static RenderTarget2D NewPage(GraphicsDevice device)
    {
        // The page keeps what was drawn on it when it is set as the target again.
        var page = new RenderTarget2D(device, PageWidth, PageHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        device.SetRenderTarget(page);
        device.Clear(Color.Transparent);
        return page;
    }

    // The letters in white and the shadow in black, so the colour the text is drawn in tints the one and
    // leaves the other black. Null when the page has no room left (it is started again before the next bake).
    private Rectangle? Picture(SpriteBatch batch, Key key, Block block)
    {
        var offset = key.Shadow ? ShadowOffset(key.Size) : Vector2.Zero;
        var height = block.LineHeight * block.Lines.Length;
        var w = (int)MathF.Ceiling(block.Width + (2 * (Pad + offset.X)));
        var h = (int)MathF.Ceiling(height + (2 * (Pad + offset.Y)));
        if (!_packer.TryPlace(w, h, out var x, out var y))
        {
            _pageFull = w <= PageWidth && h <= PageHeight;
            block.Queued = false;
            return null;
        }

        var centre = new Vector2(x + (w / 2f), y + (h / 2f));
        for (var i = 0; i < block.Lines.Length; i++)
        {
            var origin = new Vector2(block.Widths[i] / 2, (height / 2) - (i * block.LineHeight));
            if (key.Shadow)
            {
                block.Font.DrawText(batch, block.Lines[i], centre + offset, ShadowOf(Color.White), 0f, origin);
            }

            block.Font.DrawText(batch, block.Lines[i], centre, Color.White, 0f, origin);
        }

        return new Rectangle(x, y, w, h);
    }

    // A text is split into lines and measured once per size, not in every frame.
    private Block BlockOf(Key key)
    {
        if (_blocks.TryGetValue(key, out var block))
        {
            return block;
        }

        if (_blocks.Count >= MaxBakedTexts)
        {
            DropUnused();
        }

        var font = (key.Bold ? _bold : _regular)!.GetFont(key.Size);
        var lines = key.Text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        var widths = new float[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = lines[i].Trim();
            widths[i] = font.MeasureString(lines[i]).X;
        }

        block = new Block(font, lines, widths, font.LineHeight) { LastUsed = _frame };
        _blocks.Add(key, block);
        return block;
    }

    private void DropUnused()
    {
        _unused.Clear();
        foreach (var (key, block) in _blocks)
        {
            if (_frame - block.LastUsed >= UnusedFramesBeforeDropped || _blocks.Count >= MaxBakedTexts)
            {
                _unused.Add(key);
            }
        }

        foreach (var key in _unused)
        {
            _blocks.Remove(key);
        }

        _toBake.RemoveAll(k => !_blocks.ContainsKey(k));
    }

    /// <summary>The font files found, and their contents as read.</summary>
    public sealed record FontFiles(string? Regular, byte[]? RegularBytes, string? Bold, byte[]? BoldBytes);

    private readonly record struct Key(string Text, int Size, bool Bold, bool Shadow);

    private sealed class Block(DynamicSpriteFont font, string[] lines, float[] widths, float lineHeight)
    {
        public DynamicSpriteFont Font { get; } = font;

        public string[] Lines { get; } = lines;

        public float[] Widths { get; } = widths;

        public float Width { get; } = widths.Length == 0 ? 0 : widths.Max();

        public float LineHeight { get; } = lineHeight;

        /// <summary>Where the text's picture lies on the page; null until it is made.</summary>
        public Rectangle? Baked { get; set; }

        public bool Queued { get; set; }

        public long LastUsed { get; set; }
    }
}
