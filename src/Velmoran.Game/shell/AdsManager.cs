using System.Globalization;
using Velmoran.Adverts;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The table screen's advert controller: it keeps one interstitial advert loaded through the advert
/// client library and shows it when a table asks (<see cref="Display_Int"/>); the table never waits for
/// it. Every notification of the library arrives on the main thread between frames. The identifiers and
/// the provider are settings; identifiers not of their forms are one log line and no adverts.
/// </summary>
public sealed class AdsManager : Component, IInterstitialAdverts
{
    /// <summary>The line written when a table asks for an advert and none has loaded.</summary>
    public const string NotReadyLine = "This Ad is not ready yet";

    /// <summary>The one keyword of every request.</summary>
    public const string Keyword = "game";

    /// <summary>
    /// A failed load is asked for again at once; when that one fails too, the next waits this long, and
    /// each further failure in a row twice as long, up to <see cref="LongestRetryDelay"/>. A provider that
    /// fails at once (no network, no adverts) would otherwise be asked again in every frame for ever.
    /// </summary>
    public const float FirstRetryDelay = 0.5f;

    public const float LongestRetryDelay = 30f;

    public string applicationId = AdvertSettings.DefaultApplicationId;

    public string interstitialUnitId = AdvertSettings.DefaultInterstitialUnitId;

    /// <summary>Where the library takes its adverts from.</summary>
    public IAdvertProvider? provider;

    /// <summary>The full-screen panel the library shows an advert on.</summary>
    public IAdvertDisplay? display;

    /// <summary>The current interstitial; none before the first request.</summary>
    public InterstitialAdvert? intAD;

    private AdvertClient? _library;
    private int _failuresInARow;
    private float _speedBeforeAdvert = 1f;

    /// <summary>Loads failed in a row since the last one that loaded.</summary>
    public int FailuresInARow => _failuresInARow;

    protected override void Start()
    {
        if (AdvertIdentifiers.Problem(applicationId, interstitialUnitId) is { } problem)
        {
            Platform.Log.Write("Adverts are off: " + problem + ".");
            return;
        }

        if (provider is null || display is null)
        {
            Platform.Log.Write("Adverts are off: the advert component has no provider or no panel.");
            return;
        }

        _library = new AdvertClient(provider, display, Scene.Post, Platform.OpenUrl, PauseGame)
        {
            // The game stands still while an advert covers it, as the app does in the background.
            PausesAppWhileShown = true,
        };
        _library.Initialize(applicationId);
        RequestIntAd();
    }

    /// <summary>Shows the interstitial if one has loaded; otherwise says so. The caller goes on at once either way.</summary>
    public void Display_Int()
    {
        if (intAD?.IsLoaded() == true)
        {
            intAD.Show();
        }
        else
        {
            Platform.Log.Write(NotReadyLine);
        }
    }

    /// <summary>Destroys the current interstitial object.</summary>
    public void Destroy_Int() => intAD?.Destroy();

    /// <summary>Replaces the current interstitial by a new one and starts loading it.</summary>
    public void RequestIntAd()
    {
        if (_library is null || Destroyed)
        {
            return;
        }

        // A request made now makes a waiting retry needless.
        CancelInvoke();
        intAD?.Destroy();
        intAD = _library.CreateInterstitial(interstitialUnitId);
        intAD.Loaded += HandleOnIntLoaded;
        intAD.FailedToLoad += HandleOnIntFailedToLoad;
        intAD.Opening += HandleOnIntOpened;
        intAD.Closed += HandleOnIntClosed;
        intAD.LeavingApplication += HandleOnIntLeavingApplication;
        intAD.Load(IntTargeting());
    }

    /// <summary>The request of every load: the keyword "game", not directed at children.</summary>
    public AdvertRequest IntTargeting() => new([Keyword], ChildDirected: false);

    public void HandleOnIntLoaded(object? sender, EventArgs args) => _failuresInARow = 0;

    public void HandleOnIntFailedToLoad(object? sender, AdvertFailedEventArgs args)
    {
        if (Destroyed)
        {
            return;
        }

        _failuresInARow++;
        var delay = RetryDelay(_failuresInARow);
        Platform.Log.Write(delay == 0
            ? "Advert failed to load: " + args.Message + "; asking again"
            : string.Create(CultureInfo.InvariantCulture, $"Advert failed to load: {args.Message}; asking again in {delay:0.#} s"));
        if (delay == 0)
        {
            RequestIntAd();
        }
        else
        {
            Invoke(nameof(RequestIntAd), delay);
        }
    }

    /// <summary>The advert is on screen: its object goes, and the next advert starts loading.</summary>
    public void HandleOnIntOpened(object? sender, EventArgs args) => RequestWhileAlive();

    public void HandleOnIntClosed(object? sender, EventArgs args) => RequestWhileAlive();

    public void HandleOnIntLeavingApplication(object? sender, EventArgs args) => RequestWhileAlive();

    /// <summary>Seconds before the load that follows the given number of failures in a row: none after the first.</summary>
    public static float RetryDelay(int failuresInARow) =>
        failuresInARow <= 1 ? 0f : MathF.Min(LongestRetryDelay, FirstRetryDelay * MathF.Pow(2, failuresInARow - 2));

    private void RequestWhileAlive()
    {
        if (!Destroyed)
        {
            RequestIntAd();
        }
    }

    private void PauseGame(bool paused)
    {
        if (paused)
        {
            _speedBeforeAdvert = Scene.Clock.Speed;
            Scene.Clock.Speed = 0;
        }
        else
        {
            Scene.Clock.Speed = _speedBeforeAdvert;
        }
    }
}
