namespace Velmoran.Engine;

/// <summary>
/// Plays one sound clip, named as the sound files are (for example "card"), through the platform's
/// audio output. Playing again restarts the clip.
/// </summary>
public sealed class AudioSource : Component
{
    public string clip { get; set; } = "";

    public bool loop { get; set; }

    public float volume { get; set; } = 1f;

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
