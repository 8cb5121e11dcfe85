/*
 * Runs in one pass: options are read in pairs, a seed is settled, and two ffmpeg processes follow,
 * the first turning raw frames into a silent video and the second joining that video with a WAV
 * mixed from the recorded sound. The tour, its audio and the recorder share one frame count, so
 * the recording must finish before the sound is written. Intermediate files live in a temporary
 * directory that is removed at the end. The exit code is 2 for a bad command line, 1 for a missing
 * ffmpeg or a failed step and 0 on success.
 */
using System.Globalization;
using Velmoran.Engine;
using Velmoran.Tutorial;

// Makes the tutorial video: finds a seed on which the scripted tour goes as planned, plays it in a
// window with the game's renderer, pipes the frames to ffmpeg (H.264), mixes the sound the game made
// from its own clips, and puts the two together as the data file the game plays.
//   Velmoran.Tutorial --data DIR --out FILE [--seed N]
string? data = null;
string? output = null;
ulong? seed = null;
// Stops before an option that has no value; the odd argument count is then rejected below.
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--data":
            data = args[i + 1];
            break;
        case "--out":
            output = args[i + 1];
            break;
        case "--seed":
            seed = ulong.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine($"make-tutorial: unknown option {args[i]}");
            return 2;
    }
}

if (data is null || output is null || args.Length % 2 != 0)
{
    Console.Error.WriteLine("usage: Velmoran.Tutorial --data DIR --out FILE [--seed N]");
    return 2;
}

var ffmpeg = Velmoran.Tutorial.Tools.Find("ffmpeg");
if (ffmpeg is null)
{
    Console.Error.WriteLine("make-tutorial: ffmpeg is needed (Debian and Ubuntu: apt-get install ffmpeg)");
    return 1;
}

// The search runs only when no seed was given.
var chosen = seed ?? TourScene.FindSeed(1, 400, line => Console.Error.WriteLine("make-tutorial: " + line));
Console.Error.WriteLine($"make-tutorial: the tour plays on seed {chosen}");

var work = Directory.CreateTempSubdirectory("velmoran-tutorial-").FullName;
try
{
    var pictures = Path.Combine(work, "pictures.mp4");
    var sound = Path.Combine(work, "sound.wav");
    TourScene? tour = null;
    // Audio and tour need each other, so the lambda captures the variable rather than its value:
    // it yields 0 until the next line assigns the tour, and the live frame count after that.
    var audio = new TourAudio(() => tour?.Tour.Frames ?? 0);
    tour = new TourScene(chosen, audio);

    var size = $"{TutorialRecorder.Width}x{TutorialRecorder.Height}";
    // Raw frames carry no header, so size, pixel format and rate given here must match what the
    // recorder writes to standard input.
    using var encoder = Velmoran.Tutorial.Tools.Start(ffmpeg, "-y", "-v", "error", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", size,
        "-r", TutorialRecorder.FramesPerSecond.ToString(CultureInfo.InvariantCulture), "-i", "-",
        "-c:v", "libx264", "-preset", "slow", "-crf", "26", "-tune", "animation", "-pix_fmt", "yuv420p",
        "-threads", "1", "-fflags", "+bitexact", "-flags:v", "+bitexact", "-map_metadata", "-1", pictures);
    var log = new ConsoleLog();
    int written;
    using (var recorder = new TutorialRecorder(tour, data, encoder, log))
    {
        recorder.Run();
        written = recorder.FramesWritten;
    }

    // End of input tells ffmpeg to finish the file; without it the wait below would run into its
    // two-minute limit.
    encoder.StandardInput.Close();
    // The order matters: ExitCode throws while the process is still running.
    if (!encoder.WaitForExit(120_000) || encoder.ExitCode != 0)
    {
        Console.Error.WriteLine("make-tutorial: ffmpeg could not encode the pictures: " + encoder.StandardError.ReadToEnd().Trim());
        return 1;
    }

    // Checked before muxing, so a failed tour never replaces the output file.
    if (tour.Tour.Failure is { } failure)
    {
        Console.Error.WriteLine($"make-tutorial: the tour went wrong in the window ({failure})");
        return 1;
    }

    // Length comes from the frames actually written, which keeps the sound as long as the
    // pictures.
    var seconds = written / (double)TutorialRecorder.FramesPerSecond;
    // The last argument inverts seconds per tour frame into tour frames per second, the unit of
    // the audio's frame counter.
    SoundTrack.Write(sound, Path.Combine(data, "sound"), audio, seconds, 1 / TutorialTour.FrameSeconds);
    // The pictures are copied as already encoded; only the sound is compressed here.
    using var mux = Velmoran.Tutorial.Tools.Start(ffmpeg, "-y", "-v", "error", "-i", pictures, "-i", sound, "-map", "0:v:0", "-map", "1:a:0",
        "-c:v", "copy", "-c:a", "aac", "-b:a", "96k", "-ac", "2", "-shortest", "-movflags", "+faststart",
        "-fflags", "+bitexact", "-flags:a", "+bitexact", "-map_metadata", "-1", output);
    mux.StandardInput.Close();
    if (!mux.WaitForExit(120_000) || mux.ExitCode != 0)
    {
        Console.Error.WriteLine("make-tutorial: ffmpeg could not put the pictures and the sound together: " + mux.StandardError.ReadToEnd().Trim());
        return 1;
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"make-tutorial: {output}: {seconds:0.0} s, {written} frames, {new FileInfo(output).Length} bytes (seed {chosen})"));
    return 0;
}
finally
{
    // Also reached by the early returns above, after the processes declared in the try block are
    // disposed.
    Directory.Delete(work, recursive: true);
}

/// <summary>Log lines of the game and the renderer, on standard error.</summary>
internal sealed class ConsoleLog : ILog
{
    /// <summary>
    /// Standard error keeps standard output for the final summary line.
    /// </summary>
    public void Write(string line) => Console.Error.WriteLine("game: " + line);
}
