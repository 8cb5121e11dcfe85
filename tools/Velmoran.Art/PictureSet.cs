using System.Globalization;
using SkiaSharp;

namespace Velmoran.Art;

/// <summary>
/// Writes the pictures as PNG files and keeps the manifest the game sizes them by: one line per
/// picture, its name and its size in the 1920 x 1080 layout frame (not its pixel size).
/// </summary>
internal sealed class PictureSet
{
    private readonly string _folder;
    private readonly SortedDictionary<string, (int Width, int Height)> _layoutSizes = new(StringComparer.Ordinal);

    public PictureSet(string folder)
    {
        _folder = folder;
        Directory.CreateDirectory(folder);
    }

    public int Count => _layoutSizes.Count;

    /// <summary>
    /// Draws one picture of the given layout size at <paramref name="pixelsPerUnit"/> pixels per layout
    /// unit; the drawing works in pixels of the finished picture.
    /// </summary>
    public void Add(string name, int layoutWidth, int layoutHeight, int pixelsPerUnit, Action<SKCanvas, int, int> draw)
    {
        if (!_layoutSizes.TryAdd(name, (layoutWidth, layoutHeight)))
        {
            throw new ArtException($"the picture {name} is drawn twice");
        }

        var width = layoutWidth * pixelsPerUnit;
        var height = layoutHeight * pixelsPerUnit;
        // No colour space: the file then carries no profile chunk, only the pixels.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new ArtException($"no drawing surface for {name} ({width} x {height})");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        draw(canvas, width, height);
        canvas.Flush();

        using var image = surface.Snapshot();
        using var pixels = image.PeekPixels();
        using var png = pixels.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new ArtException($"the picture {name} could not be encoded as PNG");
        Save(Path.Combine(_folder, name + ".png"), png.ToArray());
    }

    public void WriteManifest()
    {
        var lines = _layoutSizes.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value.Width} {p.Value.Height}\n"));
        Save(Path.Combine(_folder, "manifest.txt"), System.Text.Encoding.ASCII.GetBytes(string.Concat(lines)));
    }

    internal static void Save(string path, byte[] bytes)
    {
        try
        {
            File.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArtException($"cannot write {path}: {e.Message}");
        }
    }
}
