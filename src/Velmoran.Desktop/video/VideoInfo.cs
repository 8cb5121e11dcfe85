/*
 * Runs ffprobe on a video file and turns its JSON answer into the few facts needed to play it.
 * Probe starts the process, collects both of its output streams and hands the standard output to
 * Parse, which picks out the streams and checks the values. Failures these steps expect come back
 * as null with a one-sentence reason, and success sets the reason to null. Probe blocks its caller
 * until ffprobe is done, so the player runs it on a background task.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Velmoran.Desktop;

/// <summary>What ffprobe says of a video file: its picture's size and rate, its length and whether it has sound.</summary>
internal sealed record VideoInfo(int Width, int Height, double FramesPerSecond, double Seconds, bool HasSound)
{
    /// <summary>Asks ffprobe about the file; null, with the reason, when it cannot say.</summary>
    public static VideoInfo? Probe(string ffprobe, string file, out string? problem)
    {
        // Arguments go as a list, so a path with spaces needs no quoting.
        var start = new ProcessStartInfo(ffprobe,
            ["-v", "error", "-show_entries", "stream=codec_type,width,height,avg_frame_rate:format=duration", "-of", "json", file])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string output;
        string error;
        try
        {
            using var process = Process.Start(start)!;
            // Standard error is drained while standard output is read; otherwise ffprobe could
            // block on a full error pipe and never close its output.
            var errorText = process.StandardError.ReadToEndAsync();
            output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(10_000))
            {
                process.Kill(entireProcessTree: true);
                problem = "ffprobe did not answer within 10 s";
                return null;
            }

            error = errorText.Result.Trim();
            if (process.ExitCode != 0)
            {
                problem = error.Length > 0 ? FirstLine(error) : $"ffprobe failed ({process.ExitCode})";
                return null;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            problem = "ffprobe could not be started: " + e.Message;
            return null;
        }

        return Parse(output, out problem);
    }

    /// <summary>Reads ffprobe's JSON answer.</summary>
    public static VideoInfo? Parse(string json, out string? problem)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            JsonElement? video = null;
            var sound = false;
            foreach (var stream in root.GetProperty("streams").EnumerateArray())
            {
                var kind = stream.TryGetProperty("codec_type", out var k) ? k.GetString() : null;
                // The first video stream wins; later ones are ignored, while an audio stream
                // anywhere in the list counts as sound.
                if (kind == "video" && video is null)
                {
                    video = stream;
                }

                sound |= kind == "audio";
            }

            if (video is not { } v || !v.TryGetProperty("width", out var w) || !v.TryGetProperty("height", out var h))
            {
                problem = "the file has no picture";
                return null;
            }

            var rate = Rate(v.TryGetProperty("avg_frame_rate", out var r) ? r.GetString() : null);
            // The duration is a JSON string. Missing or unreadable, it becomes 0, which is no
            // failure: the player then applies no time limit.
            var seconds = root.TryGetProperty("format", out var format) && format.TryGetProperty("duration", out var d)
                && double.TryParse(d.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 0;
            if (w.GetInt32() <= 0 || h.GetInt32() <= 0 || rate <= 0)
            {
                problem = "the file's picture has no size or no frame rate";
                return null;
            }

            problem = null;
            return new VideoInfo(w.GetInt32(), h.GetInt32(), rate, seconds, sound);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // A missing "streams" lands here as KeyNotFoundException, a value of the wrong JSON
            // type as InvalidOperationException.
            problem = "ffprobe's answer is not understood (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Divides a fraction such as "30000/1001" into about 29.97. Null, a missing slash or a zero
    /// denominator ("0/0") gives 0, which Parse rejects.
    /// </summary>
    private static double Rate(string? fraction)
    {
        var parts = (fraction ?? "").Split('/');
        return parts.Length == 2
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? n / m : 0;
    }

    /// <summary>
    /// Cuts at the first line feed; Trim also drops the carriage return of a Windows line ending.
    /// </summary>
    internal static string FirstLine(string text) => text.Split('\n', 2)[0].Trim();
}
