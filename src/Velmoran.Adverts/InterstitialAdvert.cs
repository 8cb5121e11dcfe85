namespace Velmoran.Adverts;

/// <summary>
/// One full-screen advert of a unit: loaded once, shown once. Its five notifications (loaded, failed to
/// load, opening, closed, leaving the application) come through the client's post, on the game's thread.
/// Destroying it stops its loading, and a load still under way is then never reported; an advert already
/// on screen stays there until the player closes it, and still reports the close and a click.
/// </summary>
public sealed class InterstitialAdvert
{
    private readonly AdvertClient _client;
    private CancellationTokenSource? _loading;
    private AdvertCreative? _creative;
    private int _loadNumber;

    internal InterstitialAdvert(AdvertClient client, string unitId)
    {
        _client = client;
        UnitId = unitId;
    }

    public event EventHandler<EventArgs>? Loaded;

    public event EventHandler<AdvertFailedEventArgs>? FailedToLoad;

    public event EventHandler<EventArgs>? Opening;

    public event EventHandler<EventArgs>? Closed;

    public event EventHandler<EventArgs>? LeavingApplication;

    public string UnitId { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the advert is on screen now.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>The advert loaded, until it is shown.</summary>
    public AdvertCreative? Creative => _creative;

    /// <summary>Starts loading an advert for the request; the result comes as the loaded or the failed-to-load notification.</summary>
    public void Load(AdvertRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            return;
        }

        _loading?.Cancel();
        _loading?.Dispose();
        _loading = new CancellationTokenSource();
        _creative = null;
        var number = ++_loadNumber;
        var problem = !_client.IsInitialized ? "the advert client is not initialised"
            : AdvertIdentifiers.Problem(_client.ApplicationId, UnitId);
        if (problem is not null)
        {
            _client.Post(() => Failed(number, problem));
            return;
        }

        Task<AdvertCreative> fetch;
        try
        {
            fetch = _client.Provider.FetchAsync(UnitId, request, _loading.Token);
        }
        catch (Exception e)
        {
            fetch = Task.FromException<AdvertCreative>(e);
        }

        fetch.ContinueWith(done => _client.Post(() => Finish(number, done)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Whether an advert has loaded and waits to be shown.</summary>
    public bool IsLoaded() => !IsDestroyed && _creative is not null && !IsShowing;

    /// <summary>Covers the game with the loaded advert; does nothing when none is loaded.</summary>
    public void Show()
    {
        if (!IsLoaded())
        {
            return;
        }

        var creative = _creative!;
        _creative = null;
        IsShowing = true;
        _client.Pause(true);
        _client.Display.Show(creative, OnPanelClosed, () => OnPanelFollowed(creative));
        _client.Post(() => Opening?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>Stops any loading and forgets the loaded advert; the object can be neither loaded nor shown again.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        _creative = null;
        _loading?.Cancel();
        _loading?.Dispose();
        _loading = null;
    }

    private void Finish(int number, Task<AdvertCreative> done)
    {
        if (done.IsCompletedSuccessfully)
        {
            if (!IsDestroyed && number == _loadNumber)
            {
                _creative = done.Result;
                Loaded?.Invoke(this, EventArgs.Empty);
            }

            return;
        }

        var error = done.Exception?.GetBaseException();
        Failed(number, error is null ? "the load was cancelled" : error.Message);
    }

    private void Failed(int number, string message)
    {
        if (!IsDestroyed && number == _loadNumber)
        {
            FailedToLoad?.Invoke(this, new AdvertFailedEventArgs(message));
        }
    }

    private void OnPanelClosed()
    {
        if (!IsShowing)
        {
            return;
        }

        IsShowing = false;
        _client.Pause(false);
        _client.Post(() => Closed?.Invoke(this, EventArgs.Empty));
    }

    private void OnPanelFollowed(AdvertCreative creative)
    {
        if (!IsShowing)
        {
            return;
        }

        _client.OpenAddress(creative.Address);
        _client.Post(() => LeavingApplication?.Invoke(this, EventArgs.Empty));
    }
}
