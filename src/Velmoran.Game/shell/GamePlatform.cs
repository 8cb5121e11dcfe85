using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The platform services of a real run of the game: the log on standard error and in the log file, and
/// the settings store in the user's data folder (both paths can be moved by environment variables).
/// </summary>
public sealed class GamePlatform : IDisposable
{
    private readonly FileLog _log;
    private readonly SqliteSettingsStore _settings;

    private GamePlatform(FileLog log, SqliteSettingsStore settings, Platform platform)
    {
        _log = log;
        _settings = settings;
        Platform = platform;
    }

    public Platform Platform { get; }

    /// <summary>
    /// Opens the log and the settings store; screen size and the window's services (browser, sound, video,
    /// quit, staying awake, the resolution asked for) come from the host. Today's date is the machine's local one.
    /// </summary>
    public static GamePlatform Open(
        int screenWidth = 1920,
        int screenHeight = 1080,
        Action<string>? openUrl = null,
        IAudioOutput? audio = null,
        Action? quit = null,
        bool logToStandardError = true,
        Action? keepAwake = null,
        Action<int, int, bool>? requestResolution = null,
        IVideoPlayer? video = null)
    {
        var log = FileLog.Open(logToStandardError);
        var settings = SqliteSettingsStore.Open(log);
        var platform = new Platform
        {
            Log = log,
            Settings = settings,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            OpenUrl = openUrl ?? (static _ => { }),
            Audio = audio ?? new SilentAudio(),
            Video = video ?? new NoVideoPlayer(),
            Quit = quit ?? (static () => { }),
            KeepAwake = keepAwake ?? (static () => { }),
            RequestResolution = requestResolution ?? (static (_, _, _) => { }),
        };
        return new GamePlatform(log, settings, platform);
    }

    public void Dispose()
    {
        _settings.Dispose();
        _log.Dispose();
    }
}
