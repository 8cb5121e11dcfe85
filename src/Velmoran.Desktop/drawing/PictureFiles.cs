using System.Collections.Concurrent;
using StbImageSharp;
using Velmoran.Engine;

namespace Velmoran.Desktop;

/// <summary>
/// Decodes the art folder's PNG files into premultiplied RGBA pixels. Pictures asked for ahead are
/// decoded on worker threads (the first screen's while the window is being made, the table's while the
/// main menu is shown), so the frame that first draws them does not wait; the pixels are given up once
/// taken, so no decoded copy outlives its upload. Most pictures are drawn at twice their layout size
/// for large screens; where the window can never draw them that large (see <see cref="DrawnAt"/>) they
/// are halved as they are decoded, which takes three quarters off their textures.
/// </summary>
public sealed class PictureFiles(string folder, bool densityLater = false)
{
    /// <summary>Pictures of this many bytes of pixels or more give the decoder's working memory back once decoded.</summary>
    public const int LargeDecode = 1024 * 1024;

    /// <summary>Pictures decoded at once, at most: a few threads keep the decoder's memory and the threads' own few.</summary>
    public const int DecodersAtOnce = 4;

    private readonly ConcurrentDictionary<string, Task<Decoded>> _files = new(StringComparer.Ordinal);
    private readonly TaskScheduler _decoders = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, DecodersAtOnce).ConcurrentScheduler;
    private readonly TaskCompletionSource<float> _density = NewDensity(densityLater);
    private Dictionary<string, System.Numerics.Vector2>? _layoutSizes;

    /// <summary>
    /// Says how many window pixels a layout unit can take at most while this window is open (the
    /// larger of the window's and the display's); pictures with at least twice as many pixels are
    /// halved. Until it is said (with <c>densityLater</c>) the pictures asked for ahead wait, decoded,
    /// for it; without <c>densityLater</c> pictures are kept as their files have them.
    /// </summary>
    public void DrawnAt(float pixelsPerUnit)
    {
        _layoutSizes ??= PictureManifest.Read(Path.Combine(folder, PictureManifest.FileName), NullLog.Instance);
        _density.TrySetResult(pixelsPerUnit);
    }

    /// <summary>Starts decoding these pictures on worker threads, each at once and apart from the others.</summary>
    public void Prefetch(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            if (!_files.ContainsKey(name))
            {
                _files.TryAdd(name, Task.Factory.StartNew(() => Decode(PathOf(name)), CancellationToken.None, TaskCreationOptions.None, _decoders).ContinueWith(Fit(name), TaskScheduler.Default).Unwrap());
            }
        }
    }

    /// <summary>
    /// Starts decoding these pictures on one worker thread, one after the other, so that the decoder's
    /// working memory is needed for one picture at a time.
    /// </summary>
    public void PrefetchInTurn(IEnumerable<string> names)
    {
        var previous = Task.CompletedTask;
        foreach (var name in names)
        {
            if (_files.ContainsKey(name))
            {
                continue;
            }

            var after = previous;
            var decoded = after.ContinueWith(_ => Decode(PathOf(name)), CancellationToken.None, TaskContinuationOptions.None, _decoders);
            _files.TryAdd(name, decoded.ContinueWith(Fit(name), TaskScheduler.Default).Unwrap());
            previous = decoded;
        }
    }

    /// <summary>Whether the picture was asked for ahead and its pixels are ready.</summary>
    public bool IsReady(string name) => _files.TryGetValue(name, out var task) && task.IsCompleted;

    /// <summary>The pixels of a picture: those decoded ahead (waiting for them if need be), else decoded now.</summary>
    public Decoded Take(string name) =>
        _files.TryRemove(name, out var task) ? task.Result : Reduce(name, Decode(PathOf(name)), _density.Task.IsCompleted ? _density.Task.Result : 0f);

    private static TaskCompletionSource<float> NewDensity(bool later)
    {
        var density = new TaskCompletionSource<float>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!later)
        {
            density.SetResult(0f);
        }

        return density;
    }

    // Once the window's density is known, the decoded picture is halved where that loses nothing drawn.
    private Func<Task<Decoded>, Task<Decoded>> Fit(string name) =>
        async decoded =>
        {
            var density = await _density.Task.ConfigureAwait(false);
            return Reduce(name, decoded.Result, density);
        };

    private Decoded Reduce(string name, Decoded file, float density)
    {
        if (file.Pixels is null || density <= 0f || _layoutSizes is null || !_layoutSizes.TryGetValue(name, out var layout))
        {
            return file;
        }

        var (pixels, w, h) = (file.Pixels, file.Width, file.Height);
        while (w % 2 == 0 && h % 2 == 0 && w / 2 >= MathF.Ceiling(layout.X * density) && h / 2 >= MathF.Ceiling(layout.Y * density))
        {
            (pixels, w, h) = (Halve(pixels, w, h), w / 2, h / 2);
        }

        return w == file.Width ? file : file with { Pixels = pixels, Width = w, Height = h, HalvedFrom = file.Pixels.Length };
    }

    /// <summary>
    /// A picture of even width and height at half its size, each pixel the mean of the four it covers
    /// (the colours are premultiplied, so the mean is the mean of what is seen).
    /// </summary>
    public static byte[] Halve(byte[] rgba, int width, int height)
    {
        var (w, h) = (width / 2, height / 2);
        var half = new byte[w * h * 4];
        var row = width * 4;
        for (var y = 0; y < h; y++)
        {
            var top = 2 * y * row;
            for (var x = 0; x < w; x++)
            {
                var i = top + (x * 8);
                var o = ((y * w) + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    half[o + c] = (byte)((rgba[i + c] + rgba[i + 4 + c] + rgba[i + row + c] + rgba[i + row + 4 + c] + 2) / 4);
                }
            }
        }

        return half;
    }

    private string PathOf(string name) => Path.Combine(folder, name + ".png");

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

            if (data.Length >= LargeDecode)
            {
                NativeHeap.GiveBackFreeMemory();
            }

            return new Decoded(path, data, image.Width, image.Height, null) { Light = IsLight(data) };
        }
        catch (Exception e)
        {
            // A damaged or foreign file is the player's data, never a reason to stop the game.
            return new Decoded(path, null, 0, 0, e.Message);
        }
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

    /// <summary>A picture file's pixels; <see cref="Pixels"/> is null for a missing file (<see cref="Problem"/> null) or an unreadable one.</summary>
    public sealed record Decoded(string Path, byte[]? Pixels, int Width, int Height, string? Problem)
    {
        /// <summary>Whether the picture is light on the whole (text on it is then drawn dark).</summary>
        public bool Light { get; init; }

        /// <summary>The bytes of the decoded pixels these were halved from (given up with them), or 0.</summary>
        public long HalvedFrom { get; init; }
    }
}
