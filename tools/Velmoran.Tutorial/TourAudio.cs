using Velmoran.Engine;

namespace Velmoran.Tutorial;

/// <summary>
/// The sound of the tour: what the game plays, frame by frame, heard by nothing but written down, and
/// afterwards mixed from the game's own clips into the video's sound track.
/// </summary>
internal sealed class TourAudio : IAudioOutput
{
    private readonly Func<long> _frame;
    private readonly HashSet<AudioSource> _looping = [];

    public TourAudio(Func<long> frame) => _frame = frame;

    public List<(long Frame, AudioSource Source, string Clip, bool Loop, float Volume, bool Stop)> Events { get; } = [];

    public void Play(AudioSource source)
    {
        Events.Add((_frame(), source, source.clip, source.loop, source.volume, false));
        if (source.loop)
        {
            _looping.Add(source);
        }
    }

    public void Stop(AudioSource source)
    {
        Events.Add((_frame(), source, source.clip, source.loop, source.volume, true));
        _looping.Remove(source);
    }

    public bool IsPlaying(AudioSource source) => _looping.Contains(source);
}
