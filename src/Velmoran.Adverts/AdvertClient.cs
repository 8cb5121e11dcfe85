namespace Velmoran.Adverts;

/// <summary>
/// The advert client library: initialised with the application identifier, it makes interstitial
/// adverts for unit identifiers, fetches them from its provider and shows them on the game's panel.
/// Every notification reaches the game through <c>post</c>, which runs it on the game's own thread
/// between frames, so the game needs no locks; everything else is called on that thread.
/// </summary>
public sealed class AdvertClient
{
    private readonly Action<Action> _post;
    private readonly Action<string> _openAddress;
    private readonly Action<bool> _pauseApp;

    /// <param name="provider">Where the adverts come from.</param>
    /// <param name="display">The game's full-screen panel an advert is shown on.</param>
    /// <param name="post">Runs work on the game's thread between frames (the scene's inbox).</param>
    /// <param name="openAddress">Opens an advert's address in the system's browser.</param>
    /// <param name="pauseApp">Stops (true) and restarts (false) the game while an advert covers it, when <see cref="PausesAppWhileShown"/> is on.</param>
    public AdvertClient(IAdvertProvider provider, IAdvertDisplay display, Action<Action> post, Action<string> openAddress, Action<bool>? pauseApp = null)
    {
        Provider = provider;
        Display = display;
        _post = post;
        _openAddress = openAddress;
        _pauseApp = pauseApp ?? (static _ => { });
    }

    /// <summary>Whether the game stands still while an advert covers it (the game is paused as the advert opens and goes on when it closes).</summary>
    public bool PausesAppWhileShown { get; set; }

    /// <summary>The application identifier, once initialised.</summary>
    public string? ApplicationId { get; private set; }

    public bool IsInitialized => ApplicationId is not null;

    internal IAdvertProvider Provider { get; }

    internal IAdvertDisplay Display { get; }

    /// <summary>Initialises the client for an application; an identifier not of the application form is refused (see <see cref="AdvertIdentifiers"/>).</summary>
    public void Initialize(string applicationId)
    {
        if (!AdvertIdentifiers.IsApplicationId(applicationId))
        {
            throw new ArgumentException(AdvertIdentifiers.Problem(applicationId, null), nameof(applicationId));
        }

        ApplicationId = applicationId;
    }

    /// <summary>A new interstitial advert for the unit, not loaded yet.</summary>
    public InterstitialAdvert CreateInterstitial(string unitId) => new(this, unitId);

    internal void Post(Action action) => _post(action);

    internal void OpenAddress(string address) => _openAddress(address);

    internal void Pause(bool paused)
    {
        if (PausesAppWhileShown)
        {
            _pauseApp(paused);
        }
    }
}
