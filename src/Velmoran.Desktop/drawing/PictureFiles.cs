using System.Collections.Concurrent;
using StbImageSharp;

namespace Velmoran.Desktop;

/// <summary>
/// Decodes the art folder's PNG files into premultiplied RGBA pixels. Pictures asked for ahead are
/// decoded on worker threads (the first screen's while the window is being made, the table's while the
/// main menu is shown), so the frame that first draws them does not wait; the pixels are given up once
/// taken, so no decoded copy outlives its upload.
/// </summary>
public sealed class PictureFiles(string folder)
{
    /// <summary>Pictures of this many bytes of pixels or more give the decoder's working memory back once decoded.</summary>
    public const int LargeDecode = 1024 * 1024;

    /// <summary>Pictures decoded at once, at most: a few threads keep the decoder's memory and the threads' own few.</summary>
    public const int DecodersAtOnce = 4;

    private readonly ConcurrentDictionary<string, Task<Decoded>> _files = new(StringComparer.Ordinal);
    private readonly TaskScheduler _decoders = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, DecodersAtOnce).ConcurrentScheduler;

    /// <summary>Starts decoding these pictures on worker threads, each at once and apart from the others.</summary>
    public void Prefetch(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            if (!_files.ContainsKey(name))
            {
                _files.TryAdd(name, Task.Factory.StartNew(() => Decode(PathOf(name)), CancellationToken.None, TaskCreationOptions.None, _decoders));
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
            var task = after.ContinueWith(_ => Decode(PathOf(name)), CancellationToken.None, TaskContinuationOptions.None, _decoders);
            _files.TryAdd(name, task);
            previous = task;
        }
    }

    /// <summary>Whether the picture was asked for ahead and its pixels are ready.</summary>
    public bool IsReady(string name) => _files.TryGetValue(name, out var task) && task.IsCompleted;

    /// <summary>The pixels of a picture: those decoded ahead (waiting for them if need be), else decoded now.</summary>
    public Decoded Take(string name) => _files.TryRemove(name, out var task) ? task.Result : Decode(PathOf(name));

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
    }
}
