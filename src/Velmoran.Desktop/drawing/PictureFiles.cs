using System.Collections.Concurrent;
using StbImageSharp;

namespace Velmoran.Desktop;

/// <summary>
/// Decodes a few named PNG files of the art folder on worker threads, started before the window is
/// made, so that the first screen's large pictures are ready when it is first drawn. The pixels are
/// given up once taken.
/// </summary>
public sealed class PictureFiles(string folder)
{
    private readonly ConcurrentDictionary<string, Task<Decoded>> _files = new(StringComparer.Ordinal);

    /// <summary>Starts decoding the pictures of these names in the background.</summary>
    public void Prefetch(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            _files.TryAdd(name, Task.Run(() => Decode(Path.Combine(folder, name + ".png"))));
        }
    }

    /// <summary>The decoded pixels of a prefetched picture (waiting for them if need be); null for any other.</summary>
    public Decoded? Take(string name) => _files.TryRemove(name, out var task) ? task.Result : null;

    /// <summary>Reads a PNG file into premultiplied RGBA pixels; a missing or unreadable file gives no pixels and says why.</summary>
    public static Decoded Decode(string path)
    {
        if (!File.Exists(path))
        {
            return new Decoded(path, null, 0, 0, null);
        }

        try
        {
            using var stream = File.OpenRead(path);
            var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            var data = image.Data;
            for (var i = 0; i < data.Length; i += 4)
            {
                var a = data[i + 3];
                if (a != 255)
                {
                    data[i] = (byte)(((data[i] * a) + 127) / 255);
                    data[i + 1] = (byte)(((data[i + 1] * a) + 127) / 255);
                    data[i + 2] = (byte)(((data[i + 2] * a) + 127) / 255);
                }
            }

            return new Decoded(path, data, image.Width, image.Height, null);
        }
        catch (Exception e)
        {
            // A damaged or foreign file is the player's data, never a reason to stop the game.
            return new Decoded(path, null, 0, 0, e.Message);
        }
    }

    /// <summary>A picture file's pixels; <see cref="Pixels"/> is null for a missing file (<see cref="Problem"/> null) or an unreadable one.</summary>
    public sealed record Decoded(string Path, byte[]? Pixels, int Width, int Height, string? Problem);
}
