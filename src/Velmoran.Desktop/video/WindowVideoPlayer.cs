using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Velmoran.Engine;

namespace Velmoran.Desktop;

/// <summary>
/// The window's full-screen video player. A video of the data folder is decoded by ffmpeg (pictures
/// into a texture drawn over the whole window on black, sound into a streamed sound effect) while the
/// game stands still and its own sounds wait; there are no controls, and any mouse button or key (but
/// the window's own F11, F12 and Alt+Enter) ends it. When it has ended, and the button or key that ended
/// it is up again, the game goes on and hears of the end. A missing file or a missing ffmpeg is one log
/// line and the game goes on at once.
/// </summary>
public sealed class WindowVideoPlayer : IVideoPlayer, IDisposable
{
    /// <summary>Sound queued ahead of what is heard: a few tenths of a second.</summary>
    private const int SoundPiecesQueued = 4;

    /// <summary>How long past its stated length a video may run before it is taken to have ended.</summary>
    private const double Overrun = 2.0;

    private readonly string _folder;
    private readonly MonoGameAudio? _audio;
    private readonly Stopwatch _clock = new();
    private Phase _phase;
    private Action? _ended;
    private string _file = "";
    private Task<(VideoInfo? Info, string? Problem)>? _probe;
    private VideoDecoder? _decoder;
    private DynamicSoundEffectInstance? _sound;
    private Texture2D? _texture;
    private byte[]? _pending;
    private long _nextFrame;
    private bool _buttonsWereDown = true;

    public WindowVideoPlayer(string dataFolder, MonoGameAudio? audio)
    {
        _folder = dataFolder;
        _audio = audio;
    }

    private enum Phase
    {
        Idle,
        Starting,
        Playing,
        Ending,
    }

    public ILog Log { get; set; } = NullLog.Instance;

    /// <summary>Whether the video covers the window: the game stands still and takes no input meanwhile.</summary>
    public bool Showing => _phase != Phase.Idle;

    /// <summary>Seconds of the video shown so far.</summary>
    public double Seconds => _clock.Elapsed.TotalSeconds;

    public void Play(string fileName, Action ended)
    {
        ArgumentNullException.ThrowIfNull(ended);
        if (Showing)
        {
            ended();
            return;
        }

        var path = Path.Combine(_folder, fileName);
        if (fileName.IndexOfAny(['/', '\\']) >= 0 || !File.Exists(path))
        {
            Log.Write($"video not played: {path} is missing");
            ended();
            return;
        }

        var ffmpeg = VideoTools.Find("ffmpeg");
        var ffprobe = VideoTools.Find("ffprobe");
        if (ffmpeg is null || ffprobe is null)
        {
            Log.Write($"video not played: {fileName} needs ffmpeg and ffprobe on PATH (Debian and Ubuntu: apt-get install ffmpeg)");
            ended();
            return;
        }

        _file = path;
        _ended = ended;
        _phase = Phase.Starting;
        _buttonsWereDown = true;
        _audio?.PauseAll();
        _probe = Task.Run(() => (VideoInfo.Probe(ffprobe, path, out var problem), problem));
    }

    /// <summary>One frame of the window while the video shows; <paramref name="anyButton"/> is whether a mouse button is held now.</summary>
    public void Update(bool anyButton, bool anyKey)
    {
        var pressed = anyButton && !_buttonsWereDown;
        _buttonsWereDown = anyButton;
        switch (_phase)
        {
            case Phase.Starting when pressed:
            case Phase.Playing when pressed:
                Stop("cancelled by a click");
                break;
            case Phase.Starting when _probe!.IsCompleted:
                Begin();
                break;
            case Phase.Playing:
                Advance();
                break;
            case Phase.Ending when !anyButton && !anyKey:
                Finish();
                break;
        }
    }

    /// <summary>A key went down in the window; true when the video took it (it ends the video), false for the window's own keys.</summary>
    public bool KeyDown(Keys key, KeyboardState state)
    {
        if (!Showing)
        {
            return false;
        }

        var alt = state.IsKeyDown(Keys.LeftAlt) || state.IsKeyDown(Keys.RightAlt);
        if (key is Keys.F11 or Keys.F12 || (key == Keys.Enter && alt) || IsModifier(key))
        {
            return false;
        }

        if (_phase is Phase.Starting or Phase.Playing)
        {
            Stop("cancelled by a key");
        }

        return true;
    }

    /// <summary>Draws the frame shown, as large as the window allows, on black.</summary>
    public void Draw(GraphicsDevice device, SpriteBatch batch)
    {
        device.Clear(Color.Black);
        if (_pending is { } frame && _decoder is { } decoder)
        {
            if (_texture is null || _texture.Width != decoder.Info.Width || _texture.Height != decoder.Info.Height)
            {
                _texture?.Dispose();
                _texture = new Texture2D(device, decoder.Info.Width, decoder.Info.Height, false, SurfaceFormat.Color);
            }

            _texture.SetData(frame);
            decoder.Recycle(frame);
            _pending = null;
        }

        if (_texture is null || _phase != Phase.Playing)
        {
            return;
        }

        var pp = device.PresentationParameters;
        var scale = Math.Min(pp.BackBufferWidth / (float)_texture.Width, pp.BackBufferHeight / (float)_texture.Height);
        var width = (int)MathF.Round(_texture.Width * scale);
        var height = (int)MathF.Round(_texture.Height * scale);
        var area = new Rectangle((pp.BackBufferWidth - width) / 2, (pp.BackBufferHeight - height) / 2, width, height);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(_texture, area, Color.White);
        batch.End();
    }

    public void Dispose()
    {
        Release();
        _texture?.Dispose();
        _texture = null;
    }

    private static bool IsModifier(Keys key) =>
        key is Keys.LeftAlt or Keys.RightAlt or Keys.LeftShift or Keys.RightShift or Keys.LeftControl or Keys.RightControl or Keys.LeftWindows or Keys.RightWindows;

    private void Begin()
    {
        var (info, problem) = _probe!.Result;
        _probe = null;
        if (info is null)
        {
            Log.Write($"video not played: ffprobe cannot read {_file} ({problem})");
            _phase = Phase.Ending;
            return;
        }

        _sound = OpenSound();
        try
        {
            _decoder = new VideoDecoder(VideoTools.Find("ffmpeg")!, _file, info, withSound: _sound is not null);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Write($"video not played: ffmpeg could not be started for {_file} ({e.Message})");
            Release();
            _phase = Phase.Ending;
            return;
        }

        _nextFrame = 0;
        _clock.Reset();
        _phase = Phase.Playing;
        Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"video {Path.GetFileName(_file)}: {info.Width}x{info.Height} at {info.FramesPerSecond:0.##} frames a second, {info.Seconds:0.0} s, {(_sound is null ? "without sound" : "with sound")}"));
    }

    private void Advance()
    {
        var decoder = _decoder!;
        if (decoder.Problem is { } problem)
        {
            Log.Write($"video stopped: ffmpeg failed on {_file} ({problem})");
            Stop(null);
            return;
        }

        FeedSound(decoder);

        // Frame n is due n / rate seconds after the first was shown; late frames are skipped.
        var due = _clock.IsRunning ? (long)(_clock.Elapsed.TotalSeconds * decoder.Info.FramesPerSecond) : 0;
        while (_nextFrame <= due && decoder.TryTakeFrame(out var frame))
        {
            if (_pending is not null)
            {
                decoder.Recycle(_pending);
            }

            _pending = frame;
            _nextFrame++;
            if (!_clock.IsRunning)
            {
                _clock.Start();
                _sound?.Play();
            }
        }

        var soundDone = _sound is null || (decoder.SoundFinished && _sound.PendingBufferCount == 0);
        var late = _clock.Elapsed.TotalSeconds > decoder.Info.Seconds + Overrun && decoder.Info.Seconds > 0;
        if ((decoder.PicturesFinished && _pending is null && soundDone) || late)
        {
            Stop("ended");
        }
    }

    private void FeedSound(VideoDecoder decoder)
    {
        if (_sound is null)
        {
            return;
        }

        while (_sound.PendingBufferCount < SoundPiecesQueued && decoder.TryTakeSound(out var piece))
        {
            _sound.SubmitBuffer(piece);
        }
    }

    private DynamicSoundEffectInstance? OpenSound()
    {
        if (_audio is null || _audio.Silent)
        {
            return null;
        }

        try
        {
            return new DynamicSoundEffectInstance(VideoDecoder.SampleRate, AudioChannels.Stereo);
        }
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException or DllNotFoundException)
        {
            Log.Write($"video {Path.GetFileName(_file)} plays without sound: {e.Message}");
            return null;
        }
    }

    /// <summary>Stops the decoding; the game goes on once the button or key that stopped it is up.</summary>
    private void Stop(string? how)
    {
        if (how is not null)
        {
            Log.Write(string.Create(CultureInfo.InvariantCulture, $"video {Path.GetFileName(_file)} {how} after {_clock.Elapsed.TotalSeconds:0.0} s"));
        }

        _clock.Stop();
        Release();
        _phase = Phase.Ending;
    }

    private void Release()
    {
        _sound?.Stop();
        _sound?.Dispose();
        _sound = null;
        if (_pending is not null)
        {
            _decoder?.Recycle(_pending);
            _pending = null;
        }

        _decoder?.Dispose();
        _decoder = null;
    }

    private void Finish()
    {
        _phase = Phase.Idle;
        _audio?.ResumeAll();
        var ended = _ended;
        _ended = null;
        ended?.Invoke();
    }
}
