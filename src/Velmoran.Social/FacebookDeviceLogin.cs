using System.Net.Http.Headers;
using Polly.Timeout;
using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Social;

/// <summary>
/// The game's own Facebook client: the device login (the user is shown a code and an address to open on
/// any device while the client checks for the answer) and Graph GET requests, over one HTTP client with
/// retries and timeouts. The login is kept between runs in an owner-only file and reused at the next
/// start. No secret (client token, access token, device code) reaches the log or an error text.
/// Callbacks come on pool threads; the game hands them to its main thread.
/// </summary>
public sealed partial class FacebookDeviceLogin : ISocialLogin, IDisposable
{
    private readonly FacebookSettings _settings;
    private readonly ILog _log;
    private readonly HttpMessageHandler? _handler;
    private readonly KeptLogin _kept;
    private readonly Secrets _secrets = new();
    private readonly CancellationTokenSource _life = new();
    private readonly Lock _gate = new();
    private Task _init = Task.CompletedTask;
    private bool _initStarted;
    private volatile bool _initialized;
    private volatile string? _token;
    private Action<bool>? _onHideUnity;
    private CancellationTokenSource? _login;
    private HttpClient? _http;
    private int _disposed;

    public FacebookDeviceLogin(FacebookSettings settings, ILog log, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        _settings = settings;
        _log = log;
        _secrets.Add(settings.ClientToken);
        _secrets.Add(AppAccessToken);
        _handler = handler;
        _kept = new KeptLogin(settings.TokenPath, settings.Time, Write);
    }

    public bool IsInitialized => _initialized;

    public bool IsLoggedIn => _token is not null;

    /// <summary>Whether a login is under way (from its start until just before its end is reported).</summary>
    public bool IsLoginRunning
    {
        get
        {
            lock (_gate)
            {
                return _login is not null;
            }
        }
    }

    /// <summary>The file the login is kept in.</summary>
    public string TokenPath => _kept.Path;

    /// <summary>The application's own token, "id|client token", which starts and checks a device login.</summary>
    private string AppAccessToken => _settings.AppId + "|" + _settings.ClientToken;

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        ArgumentNullException.ThrowIfNull(onHideUnity);
        Task init;
        lock (_gate)
        {
            _onHideUnity = onHideUnity;
            if (!_initStarted)
            {
                _initStarted = true;
                _init = Task.Run(LoadKeptLogin);
            }

            init = _init;
        }

        _ = init.ContinueWith(_ => onInitComplete(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public void ActivateApp()
    {
        if (!_initialized || !_settings.IsConfigured || !_settings.ReportAppActivation || IsDisposed)
        {
            return;
        }

        _ = Task.Run(ReportActivationAsync);
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        _life.Cancel();
        lock (_gate)
        {
            _http?.Dispose();
        }
    }

    private bool IsDisposed => Volatile.Read(ref _disposed) != 0;

    // The HTTP stack (its handler, the retry pipeline, the TLS library) is made on the first request,
    // a sign-in or a report, so a game that never talks to Facebook never loads it.
    private HttpClient Http
    {
        get
        {
            lock (_gate)
            {
                ObjectDisposedException.ThrowIf(IsDisposed, this);
                return _http ??= SocialHttp.Create(_settings, _handler);
            }
        }
    }

    private void LoadKeptLogin()
    {
        try
        {
            if (_kept.Load() is { } kept)
            {
                _secrets.Add(kept.AccessToken);
                _token = kept.AccessToken;
            }
        }
        catch (Exception e)
        {
            Write("The kept Facebook login could not be loaded: " + e.Message);
        }
        finally
        {
            _initialized = true;
        }
    }

    private async Task ReportActivationAsync()
    {
        try
        {
            var address = new Uri(_settings.GraphAddress, Uri.EscapeDataString(_settings.AppId) + "/activities");
            using var form = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["event"] = "CUSTOM_APP_EVENTS",
                ["custom_events"] = """[{"_eventName":"fb_mobile_activate_app"}]""",
                ["advertiser_tracking_enabled"] = "0",
                ["application_tracking_enabled"] = "0",
                ["access_token"] = AppAccessToken,
            });
            using var answer = await Http.PostAsync(address, form, _life.Token).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
            {
                var body = await answer.Content.ReadAsByteArrayAsync(_life.Token).ConfigureAwait(false);
                using var doc = FacebookAnswer.Parse(body);
                Write("The app's activation was not taken by Facebook: " +
                      FacebookAnswer.Describe(answer.StatusCode, doc is null ? null : FacebookAnswer.ReadError(doc.RootElement)));
            }
        }
        catch (OperationCanceledException) when (_life.IsCancellationRequested)
        {
            // The game is closing.
        }
        catch (Exception e)
        {
            Write("The app's activation could not be reported to Facebook: " + Describe(e));
        }
    }

    /// <summary>A failure as one line, for the log or an error text.</summary>
    private string Describe(Exception e) => Scrub(e switch
    {
        SocialFailure failure => failure.Message,
        TimeoutRejectedException => "Facebook did not answer in time",
        TaskCanceledException => "Facebook did not answer in time",
        HttpRequestException { InnerException: { } inner } http => $"Facebook could not be reached: {http.Message} ({inner.Message})",
        HttpRequestException http => "Facebook could not be reached: " + http.Message,
        _ => $"{e.GetType().Name}: {e.Message}",
    });

    private string Scrub(string text) => _secrets.Scrub(text);

    private void Write(string line) => _log.Write(Scrub(line));

    private static AuthenticationHeaderValue Bearer(string token) => new("Bearer", token);

    /// <summary>A failure of the protocol (an answer not understood, a refusal), said as one line.</summary>
    private sealed class SocialFailure(string message) : Exception(message);
}
