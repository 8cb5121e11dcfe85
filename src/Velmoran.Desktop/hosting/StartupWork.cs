using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Desktop;

/// <summary>
/// The parts of the start that need no window, done on worker threads while SDL and OpenGL make it.
/// Before the window: the fonts are looked for, read and opened, and the first screen's pictures
/// and the table's large ones decoded. Once SDL has a window (so a display is there): the log and the settings store are opened,
/// then the sound device with its first clips, the Facebook client and the screens. The window's
/// thread takes each part when it first needs it.
/// </summary>
public sealed class StartupWork : IDisposable
{
    private static readonly string[] FirstClips = ["card", "button", "menu-music"];

    private Task<GamePlatform>? _services;

    private readonly string _data;

    private StartupWork(string data)
    {
        _data = data;
        Fonts = TextPainter.FindFonts();
        Pictures = new PictureFiles(Path.Combine(data, "art"), densityLater: true);
        Pictures.Prefetch(DesktopScreens.FirstPictures);

        // The table's felt and other large pictures are decoded now too, one after the other, while the
        // process is small; they go on the device after the first frame, with the cards decoded then. A
        // 1920 x 1080 picture takes three copies of its pixels while it is decoded, which at the table's
        // opening would come on top of everything else.
        Pictures.PrefetchInTurn(DesktopScreens.TablePictures.Except(DesktopScreens.CardSet));
        Audio = new MonoGameAudio(Path.Combine(data, "sound"));
        Video = new WindowVideoPlayer(data, Audio);
    }

    /// <summary>The fonts found and read.</summary>
    public Task<TextPainter.FontFiles> Fonts { get; }

    /// <summary>The picture files, the first screen's being decoded.</summary>
    public PictureFiles Pictures { get; }

    public MonoGameAudio Audio { get; }

    /// <summary>The player that shows a video over the window (the tutorial's).</summary>
    public WindowVideoPlayer Video { get; }

    /// <summary>The log and the settings store.</summary>
    public Task<GamePlatform> Services => _services ?? throw new InvalidOperationException("the window's part of the start has not begun");

    /// <summary>The texts' painter, with its fonts opened.</summary>
    public Task<TextPainter> Text { get; private set; } = null!;

    /// <summary>The sound device opened and the first clips loaded.</summary>
    public Task Sound { get; private set; } = null!;

    /// <summary>The scene with the main screen built (not started), and the sign-in's Facebook client.</summary>
    public Task<(Scene Scene, Velmoran.Social.FacebookDeviceLogin Social)> Screens { get; private set; } = null!;

    /// <summary>Starts what needs no window, before SDL is started.</summary>
    public static StartupWork Begin(string data) => new(data);

    /// <summary>
    /// Starts the rest once SDL has made the window. <paramref name="screenWidth"/> and
    /// <paramref name="screenHeight"/> are the drawn area's size; the callbacks are the window's own.
    /// </summary>
    public void Continue(int screenWidth, int screenHeight, Action quit, Action keepAwake, Action<int, int, bool> requestResolution, Action<Scene, MainScreen> built)
    {
        _services = Task.Run(() =>
        {
            var services = GamePlatform.Open(screenWidth, screenHeight, Browser.Open, Audio, quit,
                keepAwake: keepAwake, requestResolution: requestResolution, video: Video);
            Audio.Log = services.Platform.Log;
            Video.Log = services.Platform.Log;
            Browser.Log = services.Platform.Log;
            StartupTrace.Mark("log and settings store open");
            return services;
        });

        Text = _services.ContinueWith(
            services =>
            {
                var text = TextPainter.Load(services.Result.Platform.Log, Fonts.Result);
                StartupTrace.Mark("fonts opened");
                return text;
            },
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);

        Sound = _services.ContinueWith(
            _ =>
            {
                Audio.Preload(FirstClips);
                StartupTrace.Mark("sound device and clips loaded");
            },
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);

        Screens = _services.ContinueWith(
            services =>
            {
                var platform = services.Result.Platform;

                // The sign-in's Facebook client, set up from the environment (without an application id it is off).
                var social = new Velmoran.Social.FacebookDeviceLogin(Velmoran.Social.FacebookSettings.FromEnvironment(platform.Log), platform.Log);
                var scene = new Scene(platform);
                DesktopScreens.Load(scene, screen => built(scene, screen), social, DesktopAdverts.FromEnvironment(_data, platform.Log));
                StartupTrace.Mark("screens built");
                return (scene, social);
            },
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
    }

    /// <summary>Whether the window has taken the parts, and closes them itself.</summary>
    public bool HandedOver { get; set; }

    /// <summary>Waits for the parts begun and closes what they opened, for a start that ends before the window took them.</summary>
    public void Dispose()
    {
        if (_services is null || HandedOver)
        {
            return;
        }

        try
        {
            Task.WaitAll(Screens, Sound, Text);
        }
        catch (AggregateException)
        {
            // A part that failed has nothing of its own to close; the game did not run.
        }

        if (Screens.IsCompletedSuccessfully)
        {
            Screens.Result.Social.Dispose();
        }

        Video.Dispose();
        Audio.Dispose();
        if (Text.IsCompletedSuccessfully)
        {
            Text.Result.Dispose();
        }

        if (_services.IsCompletedSuccessfully)
        {
            _services.Result.Dispose();
        }
    }
}
