namespace Velmoran.Game;

/// <summary>
/// The settings store's keys of the player's own settings. They all start with "settings.", so they can
/// never meet the statistics' keys ("1" to "9", "date", "name").
/// </summary>
public static class SettingsKeys
{
    /// <summary>The menu music's volume in percent, 0 to 100.</summary>
    public const string MusicVolume = "settings.music-volume";

    /// <summary>The card sound's volume in percent, 0 to 100.</summary>
    public const string SoundVolume = "settings.sound-volume";

    /// <summary>How cards travel between piles: 0 off, 1 normal, 2 fast (<see cref="Game.CardMotion"/>).</summary>
    public const string CardMotion = "settings.card-motion";

    /// <summary>1 when the cards show four suit colours, 0 for the red and black faces.</summary>
    public const string FourColourFaces = "settings.four-colour";

    /// <summary>1 when the game asks for full screen as it starts, 0 to start in a window.</summary>
    public const string FullScreenAtStart = "settings.full-screen";

    /// <summary>The level of the computer crew of the single-player table, 1 to 3 (<see cref="CrewLevels"/>).</summary>
    public const string Crew = "settings.crew";
}
