namespace Velmoran.Engine;

/// <summary>
/// The platform services a scene runs with. A host fills in what it has; the defaults do nothing,
/// so a headless scene runs without sound, browser or window.
/// </summary>
public sealed class Platform
{
    public ISettingsStore Settings { get; init; } = new MemorySettingsStore();

    public ILog Log { get; init; } = NullLog.Instance;

    /// <summary>Where audio sources play; silent unless a window gives a sound device.</summary>
    public IAudioOutput Audio { get; init; } = new SilentAudio();

    /// <summary>Opens an address in the system's browser.</summary>
    public Action<string> OpenUrl { get; init; } = static _ => { };

    public Action Quit { get; init; } = static () => { };

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; init; } = 1920;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; init; } = 1080;
}
