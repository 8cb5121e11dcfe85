using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>Plays the card sound of every pile move at the player's sound volume; every call plays the same clip and restarts it.</summary>
public sealed class GameSound : Component
{
    private AudioSource? _source;
    private GameSettings? _settings;

    /// <summary>The sound clips by name.</summary>
    public string[] clip = ["card"];

    /// <summary>Which clip is the card sound.</summary>
    public int DRAW;

    /// <summary>How many times the sound has been started.</summary>
    public int Plays { get; private set; }

    /// <summary>The object's audio source, which the clip is played on.</summary>
    public AudioSource Source => _source ??= GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    public void play(int soundID)
    {
        _ = soundID;
        Plays++;
        var source = Source;
        source.clip = clip[DRAW];

        // The player's sound volume, read at every play, so a change is heard from the next card on.
        source.volume = (_settings ??= GameSettings.For(Scene)).SoundLevel;
        source.Play();
    }
}
