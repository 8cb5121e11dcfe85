/*
 * Plays out one video as two independent streams, pictures and optional sound, each flowing from a
 * process's standard output through a worker thread into a queue that the owner polls without
 * blocking. The constructor starts everything, so there is no separate start call and no seeking
 * or restarting. The owner takes frames and sound until the finished flags turn true, hands shown
 * frames back for reuse, and checks the problem text for a failed process. Disposing cancels the
 * workers first and then ends the processes.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Velmoran.Desktop;

/// <summary>
/// Decodes a video file with ffmpeg child processes: one pipes the pictures as raw RGBA frames, the other
/// the sound as 16-bit stereo samples at 44100 Hz. Worker threads read the pipes into small bounded
/// queues, so ffmpeg decodes only a few frames ahead; the window takes from them on its own thread.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>Sound is handed over in pieces of a tenth of a second.</summary>
    public const int SoundPieceBytes = SampleRate / 10 * 2 * 2;

    /// <summary>
    /// When the queue is full the worker blocks in Add, the pipe fills and ffmpeg has to wait,
    /// which bounds the memory to a few raw frames.
    /// </summary>
    private const int FramesAhead = 4;
    /// <summary>
    /// At a tenth of a second a piece, 40 pieces hold up to four seconds of sound.
    /// </summary>
    private const int SoundPiecesAhead = 40;

    private readonly CancellationTokenSource _stop = new();
    private readonly BlockingCollection<byte[]> _frames = new(FramesAhead);
    private readonly ConcurrentBag<byte[]> _spareFrames = [];
    private readonly BlockingCollection<byte[]> _sound = new(SoundPiecesAhead);
    private readonly Process _pictures;
    private readonly Process? _soundProcess;
    /// <summary>
    /// Filled by the error readers of both processes, so every use takes the lock on it.
    /// </summary>
    private readonly StringBuilder _errors = new();
    /// <summary>
    /// The workers write these flags and the window's thread reads them, hence volatile.
    /// </summary>
    private volatile bool _picturesDone;
    private volatile bool _soundDone;
    private volatile string? _problem;

    public VideoDecoder(string ffmpeg, string file, VideoInfo info, bool withSound)
    {
        Info = info;
        // Four bytes a pixel, RGBA: a 640 by 360 picture takes 921600 bytes. The pipe carries no
        // frame headers, so this size alone marks where one frame ends and the next begins.
        FrameBytes = info.Width * info.Height * 4;
        // The invariant culture keeps a decimal point in the argument, as in 29.97, where some
        // locales would write a comma.
        var rate = info.FramesPerSecond.ToString("0.###", CultureInfo.InvariantCulture);
        _pictures = Start(ffmpeg, ["-v", "error", "-nostdin", "-i", file, "-map", "0:v:0", "-r", rate, "-f", "rawvideo", "-pix_fmt", "rgba", "-"]);
        // Started only after the process field is set, because the worker reads that field at
        // once.
        new Thread(ReadPictures) { IsBackground = true, Name = "video pictures" }.Start();
        if (withSound && info.HasSound)
        {
            _soundProcess = Start(ffmpeg, ["-v", "error", "-nostdin", "-i", file, "-map", "0:a:0", "-f", "s16le", "-acodec", "pcm_s16le",
                "-ac", "2", "-ar", SampleRate.ToString(CultureInfo.InvariantCulture), "-"]);
            new Thread(ReadSound) { IsBackground = true, Name = "video sound" }.Start();
        }
        else
        {
            // With no sound worker to do it, the stream is marked finished here, so SoundFinished
            // is true from the start.
            _soundDone = true;
            _sound.CompleteAdding();
        }
    }

    public VideoInfo Info { get; }

    public int FrameBytes { get; }

    /// <summary>Whether the decoder has given every frame it will give.</summary>
    public bool PicturesFinished => _picturesDone && _frames.Count == 0;

    /// <summary>
    /// The flag is set after the worker's last Add, so once it is seen true an empty queue stays
    /// empty.
    /// </summary>
    public bool SoundFinished => _soundDone && _sound.Count == 0;

    /// <summary>What went wrong in decoding, as ffmpeg said it; null while all is well.</summary>
    public string? Problem => _problem;

    /// <summary>The next frame, if one is decoded; hand it back with <see cref="Recycle"/> once shown.</summary>
    public bool TryTakeFrame(out byte[] frame) => _frames.TryTake(out frame!);

    /// <summary>
    /// The caller must let go of the buffer here, since the worker will overwrite it with a later
    /// frame.
    /// </summary>
    public void Recycle(byte[] frame) => _spareFrames.Add(frame);

    public bool TryTakeSound(out byte[] piece) => _sound.TryTake(out piece!);

    public void Dispose()
    {
        // Cancelling before the kill frees a worker blocked on a full queue and lets Finished tell
        // a deliberate stop from a failure.
        _stop.Cancel();
        Stop(_pictures);
        if (_soundProcess is not null)
        {
            Stop(_soundProcess);
        }
    }

    private Process Start(string ffmpeg, string[] args)
    {
        var process = Process.Start(new ProcessStartInfo(ffmpeg, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
        })!;
        // Standard error has to be drained while ffmpeg runs, or a full error pipe would block it.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
            {
                lock (_errors)
                {
                    // Bounds the text kept; the length is checked before appending, so the last
                    // line may run past 2000 characters.
                    if (_errors.Length < 2000)
                    {
                        _errors.AppendLine(line);
                    }
                }
            }
        };
        process.BeginErrorReadLine();
        return process;
    }

    private void ReadPictures()
    {
        var stream = _pictures.StandardOutput.BaseStream;
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var frame = _spareFrames.TryTake(out var spare) ? spare : new byte[FrameBytes];
                // False means the stream ended, and a frame cut short by the end is dropped.
                if (!ReadWhole(stream, frame))
                {
                    break;
                }

                _frames.Add(frame, _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
            // Stopped: the window no longer wants the frames.
        }

        // Runs before the flag is set, so whoever sees the pictures finished can already read the
        // problem.
        Finished(_pictures);
        _picturesDone = true;
    }

    private void ReadSound()
    {
        var stream = _soundProcess!.StandardOutput.BaseStream;
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var piece = new byte[SoundPieceBytes];
                var got = ReadSome(stream, piece);
                if (got == 0)
                {
                    break;
                }

                // Whole sample frames only: four bytes each.
                got -= got % 4;
                // Only the last piece can be short: 10002 bytes read are trimmed to 10000 and
                // copied to an array of that size.
                _sound.Add(got == piece.Length ? piece : piece[..got], _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
            // Stopped.
        }

        Finished(_soundProcess);
        _soundDone = true;
    }

    private void Finished(Process process)
    {
        // A process killed by Dispose also exits with a nonzero code, which is no decoding
        // problem.
        if (_stop.IsCancellationRequested)
        {
            return;
        }

        // The output can close slightly before the process exits, and ExitCode may be read only
        // after the exit.
        process.WaitForExit(5000);
        if (process.HasExited && process.ExitCode != 0)
        {
            string said;
            lock (_errors)
            {
                said = _errors.ToString().Trim();
            }

            // Keeps a problem that is already set.
            _problem ??= said.Length > 0 ? VideoInfo.FirstLine(said) : $"ffmpeg failed ({process.ExitCode})";
        }
    }

    private static bool ReadWhole(Stream stream, byte[] buffer)
    {
        // A pipe read may return fewer bytes than asked for, so it repeats until the buffer is
        // full.
        var at = 0;
        while (at < buffer.Length)
        {
            var n = stream.Read(buffer, at, buffer.Length - at);
            if (n == 0)
            {
                return false;
            }

            at += n;
        }

        return true;
    }

    /// <summary>
    /// Unlike ReadWhole, returns the count of bytes read before the end, so the tail of the sound
    /// is still played.
    /// </summary>
    private static int ReadSome(Stream stream, byte[] buffer)
    {
        var at = 0;
        while (at < buffer.Length)
        {
            var n = stream.Read(buffer, at, buffer.Length - at);
            if (n == 0)
            {
                break;
            }

            at += n;
        }

        return at;
    }

    private static void Stop(Process process)
    {
        // The process may exit between the check and the kill, which then throws.
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(2000);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Gone already.
        }

        process.Dispose();
    }
}
