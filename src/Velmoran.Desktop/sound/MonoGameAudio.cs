using Microsoft.Xna.Framework.Audio;
using Velmoran.Engine;

namespace Velmoran.Desktop;

/// <summary>
/// Plays audio sources through MonoGame's sound device: each clip is loaded once from
/// <c>data/sound/CLIP.wav</c>, and each source has its own voice, so playing it again restarts it. With
/// no sound device, or a clip that cannot be loaded, the game is silent there and the log says so once.
/// </summary>
public sealed class MonoGameAudio : IAudioOutput, IDisposable
{
    private readonly string _folder;
    private readonly Dictionary<string, SoundEffect?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, SoundEffectInstance> _voices = [];
    private readonly List<SoundEffectInstance> _paused = [];
    private bool _silent;

    public MonoGameAudio(string folder) => _folder = folder;

    /// <summary>Where missing clips and a missing device are said; set once the game's log is open.</summary>
    public ILog Log { get; set; } = NullLog.Instance;

    /// <summary>Whether the sound device is off for this run.</summary>
    public bool Silent => _silent;

    /// <summary>Opens the sound device by loading the clips the game plays first; a failure turns sound off for the run.</summary>
    public void Preload(IEnumerable<string> clips)
    {
        foreach (var clip in clips)
        {
            _ = Clip(clip);
        }
    }

    public void Play(AudioSource source)
    {
        if (Voice(source) is not { } voice)
        {
            return;
        }

        try
        {
            voice.Stop();
            voice.IsLooped = source.loop;
            voice.Volume = Math.Clamp(source.volume, 0f, 1f);
            voice.Play();
        }
        catch (Exception e) when (e is InstancePlayLimitException or InvalidOperationException or NoAudioHardwareException)
        {
            // A voice that cannot start this once is a sound missed, never a reason to stop.
            _ = e;
        }
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice))
        {
            voice.Stop();
        }
    }

    /// <summary>Holds every voice that plays (the menu music) while something else has the sound, the tutorial video.</summary>
    public void PauseAll()
    {
        foreach (var voice in _voices.Values)
        {
            if (!voice.IsDisposed && voice.State == SoundState.Playing)
            {
                voice.Pause();
                _paused.Add(voice);
            }
        }
    }

    /// <summary>Lets the voices held by <see cref="PauseAll"/> play on.</summary>
    public void ResumeAll()
    {
        foreach (var voice in _paused)
        {
            if (!voice.IsDisposed && voice.State == SoundState.Paused)
            {
                voice.Resume();
            }
        }

        _paused.Clear();
    }

    public void SetVolume(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice) && !voice.IsDisposed)
        {
            voice.Volume = Math.Clamp(source.volume, 0f, 1f);
        }
    }

    public bool IsPlaying(AudioSource source) =>
        _voices.TryGetValue(source, out var voice) && voice.State == SoundState.Playing;

    public void Dispose()
    {
        foreach (var voice in _voices.Values)
        {
            voice.Dispose();
        }

        foreach (var clip in _clips.Values)
        {
            clip?.Dispose();
        }
    }

    private SoundEffectInstance? Voice(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice) && !voice.IsDisposed)
        {
            return voice;
        }

        if (Clip(source.clip) is not { } clip)
        {
            return null;
        }

        try
        {
            voice = clip.CreateInstance();
        }
        catch (Exception e)
        {
            TurnOff(e);
            return null;
        }

        _voices[source] = voice;
        return voice;
    }

    private SoundEffect? Clip(string name)
    {
        if (_silent)
        {
            return null;
        }

        if (_clips.TryGetValue(name, out var clip))
        {
            return clip;
        }

        var path = Path.Combine(_folder, name + ".wav");
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || !File.Exists(path))
        {
            Log.Write($"sound {name}: {path} is missing; it is not heard");
            _clips[name] = null;
            return null;
        }

        try
        {
            using var stream = File.OpenRead(path);
            clip = SoundEffect.FromStream(stream);
        }
        catch (Exception e) when (IsDeviceFailure(e))
        {
            TurnOff(e);
            return null;
        }
        catch (Exception e)
        {
            Log.Write($"sound {name}: {path} cannot be read ({e.Message}); it is not heard");
            clip = null;
        }

        _clips[name] = clip;
        return clip;
    }

    // MonoGame opens OpenAL on the first clip; no device, no library or a failed context all mean silence.
    private static bool IsDeviceFailure(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException
        || e.InnerException is NoAudioHardwareException or DllNotFoundException;

    private void TurnOff(Exception e)
    {
        if (_silent)
        {
            return;
        }

        _silent = true;
        var reason = (e.InnerException ?? e).Message;
        Log.Write($"sound is off for this run: no audio device could be opened ({reason})");
    }
}
