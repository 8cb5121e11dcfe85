using System.Runtime.CompilerServices;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The player's own settings: the two volumes, card motion, four-colour faces and full screen at start.
/// They are read from the settings store once, when a scene first asks; a value that is missing, not a
/// number or out of range reads as its default. Every change is written to the store at once and raises
/// <see cref="Changed"/>, so what shows it (the music, the table's faces) follows at once.
/// </summary>
public sealed class GameSettings
{
    public const int MaxVolume = 100;

    /// <summary>The volume controls move in steps of this many percent.</summary>
    public const int VolumeStep = 25;

    public const int DefaultMusicVolume = MaxVolume;
    public const int DefaultSoundVolume = MaxVolume;
    public const CardMotion DefaultCardMotion = CardMotion.Normal;
    public const bool DefaultFourColourFaces = false;
    public const bool DefaultFullScreenAtStart = true;
    public const int DefaultCrew = CrewLevels.Lowest;

    private static readonly ConditionalWeakTable<Scene, GameSettings> OfScene = new();

    private readonly ISettingsStore _store;
    private int _musicVolume;
    private int _soundVolume;
    private CardMotion _cardMotion;
    private bool _fourColourFaces;
    private bool _fullScreenAtStart;
    private int _crew;

    /// <summary>The settings kept in <paramref name="store"/>.</summary>
    public GameSettings(ISettingsStore store)
    {
        _store = store;
        _musicVolume = ReadInt(SettingsKeys.MusicVolume, 0, MaxVolume, DefaultMusicVolume);
        _soundVolume = ReadInt(SettingsKeys.SoundVolume, 0, MaxVolume, DefaultSoundVolume);
        _cardMotion = (CardMotion)ReadInt(SettingsKeys.CardMotion, (int)CardMotion.Off, (int)CardMotion.Fast, (int)DefaultCardMotion);
        _fourColourFaces = ReadFlag(SettingsKeys.FourColourFaces, DefaultFourColourFaces);
        _fullScreenAtStart = ReadFlag(SettingsKeys.FullScreenAtStart, DefaultFullScreenAtStart);
        _crew = ReadInt(SettingsKeys.Crew, CrewLevels.Lowest, CrewLevels.Highest, DefaultCrew);
    }

    /// <summary>Raised after any setting changed to a new value.</summary>
    public event Action? Changed;

    /// <summary>The menu music's volume in percent, 0 to 100 (a value outside is held to the nearer end).</summary>
    public int MusicVolume
    {
        get => _musicVolume;
        set => Set(ref _musicVolume, Math.Clamp(value, 0, MaxVolume), SettingsKeys.MusicVolume, v => v);
    }

    /// <summary>The card sound's volume in percent, 0 to 100.</summary>
    public int SoundVolume
    {
        get => _soundVolume;
        set => Set(ref _soundVolume, Math.Clamp(value, 0, MaxVolume), SettingsKeys.SoundVolume, v => v);
    }

    /// <summary>How cards travel between piles; the table's motion reads it as it moves a card.</summary>
    public CardMotion CardMotion
    {
        get => _cardMotion;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan((int)value, (int)CardMotion.Off);
            ArgumentOutOfRangeException.ThrowIfGreaterThan((int)value, (int)CardMotion.Fast);
            Set(ref _cardMotion, value, SettingsKeys.CardMotion, v => (int)v);
        }
    }

    /// <summary>Whether the cards show the four-colour faces (each suit its own colour) instead of red and black.</summary>
    public bool FourColourFaces
    {
        get => _fourColourFaces;
        set => Set(ref _fourColourFaces, value, SettingsKeys.FourColourFaces, Flag);
    }

    /// <summary>Whether the main menu asks for full screen as it starts.</summary>
    public bool FullScreenAtStart
    {
        get => _fullScreenAtStart;
        set => Set(ref _fullScreenAtStart, value, SettingsKeys.FullScreenAtStart, Flag);
    }

    /// <summary>The level of the computer crew the single-player table seats at the start of each game, 1 to 3.</summary>
    public int Crew
    {
        get => _crew;
        set => Set(ref _crew, Math.Clamp(value, CrewLevels.Lowest, CrewLevels.Highest), SettingsKeys.Crew, v => v);
    }

    /// <summary>The music's volume as an audio source takes it, 0 to 1.</summary>
    public float MusicLevel => _musicVolume / (float)MaxVolume;

    /// <summary>The card sound's volume as an audio source takes it, 0 to 1.</summary>
    public float SoundLevel => _soundVolume / (float)MaxVolume;

    /// <summary>The scene's settings, read from its platform's store the first time they are asked for.</summary>
    public static GameSettings For(Scene scene) => OfScene.GetValue(scene, static s => new GameSettings(s.Platform.Settings));

    /// <summary>
    /// A volume moved by <paramref name="steps"/> steps of <see cref="VolumeStep"/> (negative: down): a value
    /// between two steps goes to the next step in that direction; the ends hold.
    /// </summary>
    public static int StepVolume(int percent, int steps)
    {
        var below = percent / VolumeStep * VolumeStep;
        var start = steps > 0 ? below : (percent % VolumeStep == 0 ? below : below + VolumeStep);
        return Math.Clamp(start + (steps * VolumeStep), 0, MaxVolume);
    }

    private static int Flag(bool on) => on ? 1 : 0;

    private int ReadInt(string key, int least, int most, int fallback)
    {
        // A string under the key, or no key at all, reads as the sentinel.
        var value = _store.GetInt(key, int.MinValue);
        return value >= least && value <= most ? value : fallback;
    }

    private bool ReadFlag(string key, bool fallback) => ReadInt(key, 0, 1, Flag(fallback)) == 1;

    private void Set<T>(ref T field, T value, string key, Func<T, int> stored)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        _store.SetInt(key, stored(value));
        Changed?.Invoke();
    }
}
