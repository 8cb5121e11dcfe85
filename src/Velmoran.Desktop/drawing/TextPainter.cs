using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Engine;

namespace Velmoran.Desktop;

/// <summary>
/// Draws the game's texts with a font found on the system, each line centred on its object. Without a
/// font nothing is drawn (the game is still played) and the log says which package to install.
/// </summary>
public sealed class TextPainter : IDisposable
{
    // Bounded: the texts of a game are few, but names and timers make new ones now and then.
    private const int MaxCachedTexts = 512;

    private readonly FontSystem? _regular;
    private readonly FontSystem? _bold;
    private readonly Dictionary<(string Text, int Size, bool Bold), Block> _blocks = [];

    private TextPainter(FontSystem? regular, FontSystem? bold)
    {
        _regular = regular;
        _bold = bold ?? regular;
    }

    public bool Available => _regular is not null;

    /// <summary>Where the regular font came from, for the log; null when none was found.</summary>
    public string? FontPath { get; private init; }

    public static TextPainter Load(ILog log)
    {
        var path = FontLocator.Find();
        if (path is null)
        {
            log.Write($"no font found ({string.Join(", ", FontLocator.Families)}): texts are not drawn; {FontLocator.InstallHint}");
            return new TextPainter(null, null);
        }

        var regular = Open(path, log);
        if (regular is null)
        {
            return new TextPainter(null, null);
        }

        var boldPath = FontLocator.Find(bold: "Bold");
        var bold = boldPath is null ? null : Open(boldPath, NullLog.Instance);
        return new TextPainter(regular, bold) { FontPath = path };
    }

    /// <summary>Draws <paramref name="text"/> centred on <paramref name="centre"/> (window pixels), turned by <paramref name="rotation"/> radians clockwise.</summary>
    public void Draw(SpriteBatch batch, string text, Vector2 centre, float pixelSize, Color color, float rotation, bool bold = false, bool shadow = true)
    {
        if (_regular is null || text.Length == 0 || color.A == 0)
        {
            return;
        }

        var size = Math.Clamp((int)MathF.Round(pixelSize), 4, 400);
        var block = BlockOf(text, size, bold);
        var height = block.LineHeight * block.Lines.Length;
        var shadowColor = new Color(0, 0, 0, (int)(color.A * 0.55f));
        var offset = new Vector2(MathF.Max(1, size / 16f));
        for (var i = 0; i < block.Lines.Length; i++)
        {
            var origin = new Vector2(block.Widths[i] / 2, (height / 2) - (i * block.LineHeight));
            if (shadow)
            {
                block.Font.DrawText(batch, block.Lines[i], centre + offset, shadowColor, rotation, origin);
            }

            block.Font.DrawText(batch, block.Lines[i], centre, color, rotation, origin);
        }
    }

    /// <summary>The width and height in pixels of <paramref name="text"/> at <paramref name="pixelSize"/>.</summary>
    public Vector2 Measure(string text, float pixelSize, bool bold = false)
    {
        if (_regular is null || text.Length == 0)
        {
            return Vector2.Zero;
        }

        var block = BlockOf(text, Math.Clamp((int)MathF.Round(pixelSize), 4, 400), bold);
        return new Vector2(block.Widths.Max(), block.LineHeight * block.Lines.Length);
    }

    public void Dispose()
    {
        _regular?.Dispose();
        if (_bold != _regular)
        {
            _bold?.Dispose();
        }
    }

    private static FontSystem? Open(string path, ILog log)
    {
        try
        {
            var system = new FontSystem();
            system.AddFont(File.ReadAllBytes(path));
            return system;
        }
        catch (Exception e)
        {
            log.Write($"the font {path} cannot be used ({e.Message}): texts are not drawn; {FontLocator.InstallHint}");
            return null;
        }
    }

    // A text is split into lines and measured once per size, not in every frame.
    private Block BlockOf(string text, int size, bool bold)
    {
        var key = (text, size, bold);
        if (_blocks.TryGetValue(key, out var block))
        {
            return block;
        }

        if (_blocks.Count >= MaxCachedTexts)
        {
            _blocks.Clear();
        }

        var font = (bold ? _bold : _regular)!.GetFont(size);
        var lines = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        var widths = new float[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = lines[i].Trim();
            widths[i] = font.MeasureString(lines[i]).X;
        }

        block = new Block(font, lines, widths, font.LineHeight);
        _blocks.Add(key, block);
        return block;
    }

    private sealed record Block(DynamicSpriteFont Font, string[] Lines, float[] Widths, float LineHeight);
}
