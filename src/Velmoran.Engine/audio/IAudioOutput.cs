namespace Velmoran.Engine;

/// <summary>Where audio sources play: a window's sound device, or nothing at all.</summary>
public interface IAudioOutput
{
    /// <summary>Starts the source's clip from its beginning, stopping it first if it plays.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Gives a playing clip the source's new <see cref="AudioSource.volume"/>; an output that cannot change it leaves it be.</summary>
    void SetVolume(AudioSource source)
    {
    }
}

/// <summary>
/// Audio for a run with no sound device: nothing is heard, but a looping source counts as playing until
/// it is stopped, so what plays when can still be tested. A clip that does not loop ends at once.
/// </summary>
public sealed class SilentAudio : IAudioOutput
{
    private readonly HashSet<AudioSource> _looping = [];

    public void Play(AudioSource source)
    {
        if (source.loop)
        {
            _looping.Add(source);
        }
    }

    public void Stop(AudioSource source) => _looping.Remove(source);

    public bool IsPlaying(AudioSource source) => _looping.Contains(source);
}
