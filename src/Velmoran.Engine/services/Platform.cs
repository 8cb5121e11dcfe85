namespace Velmoran.Engine;

/// <summary>
/// The platform services a scene runs with. A host fills in what it has; the defaults do nothing,
/// so a headless scene runs without sound, video, browser or window.
/// </summary>
public sealed class Platform
{
    public ISettingsStore Settings { get; init; } = new MemorySettingsStore();

    public ILog Log { get; init; } = NullLog.Instance;

    /// <summary>Where audio sources play; silent unless a window gives a sound device.</summary>
    public IAudioOutput Audio { get; init; } = new SilentAudio();

    /// <summary>The full-screen video player; without one a video ends as soon as it is asked for.</summary>
    public IVideoPlayer Video { get; init; } = new NoVideoPlayer();

    /// <summary>Opens an address in the system's browser.</summary>
    public Action<string> OpenUrl { get; init; } = static _ => { };

    public Action Quit { get; init; } = static () => { };

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; init; } = 1920;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; init; } = 1080;

    /// <summary>
    /// Today's date where the player is. Game code never reads the wall clock; the calendar day it
    /// needs (the first-play date) comes from here, and a test gives a fixed day.
    /// </summary>
    public Func<DateOnly> Today { get; init; } = static () => DateOnly.FromDateTime(DateTime.Now);

    /// <summary>Keeps the screen from dimming and the machine from sleeping while the game runs.</summary>
    public Action KeepAwake { get; init; } = static () => { };

    /// <summary>Asks for a resolution (width and height in pixels), full screen when the flag is set.</summary>
    public Action<int, int, bool> RequestResolution { get; init; } = static (_, _, _) => { };
}
