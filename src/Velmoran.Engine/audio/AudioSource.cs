namespace Velmoran.Engine;

/// <summary>
/// Plays one sound clip, named as the sound files are (for example "card"), through the platform's
/// audio output. Playing again restarts the clip.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public string clip { get; set; } = "";

    public bool loop { get; set; }

    /// <summary>The source's volume, 0 to 1; a change reaches a clip that is playing at once.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            if (_volume == value)
            {
                return;
            }

            _volume = value;
            if (!Destroyed && GameObject is not null)
            {
                Platform.Audio.SetVolume(this);
            }
        }
    }

    /// <summary>How many times the source was started.</summary>
    public int Plays { get; private set; }

    public bool isPlaying => !Destroyed && Platform.Audio.IsPlaying(this);

    public void Play()
    {
        Plays++;
        Platform.Audio.Play(this);
    }

    public void Stop() => Platform.Audio.Stop(this);

    protected internal override void OnDestroy() => Platform.Audio.Stop(this);
}
