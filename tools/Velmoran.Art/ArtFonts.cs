using SkiaSharp;

namespace Velmoran.Art;

/// <summary>The one bold face every picture is lettered with, read from a system font file.</summary>
internal sealed class ArtFonts : IDisposable
{
    private ArtFonts(SKTypeface bold)
    {
        Bold = bold;
    }

    public SKTypeface Bold { get; }

    public static ArtFonts Load(string file)
    {
        if (!File.Exists(file))
        {
            throw new ArtException($"the font file {file} does not exist; install fonts-dejavu-core");
        }

        var face = SKTypeface.FromFile(file) ?? throw new ArtException($"the font file {file} is not a font Skia can read");
        return new ArtFonts(face);
    }

    /// <summary>A font of the bold face at a pixel size, unhinted so the outlines do not depend on a grid.</summary>
    public SKFont At(float size, float scaleX = 1f) => new(Bold, size, scaleX)
    {
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
        Subpixel = true,
    };

    public void Dispose() => Bold.Dispose();
}
