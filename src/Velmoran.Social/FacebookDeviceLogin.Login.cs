/*
 * Runs a login as one background task: LogInWithReadPermissions claims the single _login slot, and
 * LogInAsync drives StartAsync, which gets the code, and WaitForUserAsync, which polls with it.
 * Both talk to the server through PostAsync, and a confirmed token goes through Keep into the
 * secrets, the kept file and _token. Failures below the public method surface either as a
 * LoginResult or as an exception that its task turns into one. The _gate lock guards _login and
 * _onHideUnity, which other threads may touch meanwhile.
 */
using System.Text.Json;
using Velmoran.Game;

namespace Velmoran.Social;

// The device login: ask for a code, show it, and check at the interval Facebook names until the user
// confirms, refuses, the code expires or the game cancels. The game is told it is hidden before the code
// is handed to it, and shown again after the login's end has been reported, whatever the end: each call
// reaches the game in order, so no frame shows the code while the game clock runs.
public sealed partial class FacebookDeviceLogin
{
    // Facebook's subcodes of a device-login check that has no token yet.
    private const int Pending = 1349174;
    private const int SlowDown = 1349172;
    private const int Expired = 1349152;

    /// <summary>
    /// Returns at once. A closed client or a login already running is reported synchronously on the
    /// caller's thread, other outcomes from the pool task.
    /// </summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<DeviceLoginPrompt> onPrompt, Action<LoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        ArgumentNullException.ThrowIfNull(onPrompt);
        ArgumentNullException.ThrowIfNull(callback);
        CancellationTokenSource cancel;
        lock (_gate)
        {
            if (IsDisposed)
            {
                callback(LoginResult.Failed("the Facebook client has been closed"));
                return;
            }

            if (_login is not null)
            {
                callback(LoginResult.Failed("a Facebook login is running already"));
                return;
            }

            // Linked to _life, so disposing the client cancels a running login just as CancelLogIn
            // does.
            cancel = _login = CancellationTokenSource.CreateLinkedTokenSource(_life.Token);
        }

        _ = Task.Run(async () =>
        {
            LoginResult result;
            var hidden = new Hidden();
            try
            {
                result = await LogInAsync(permissions, onPrompt, hidden, cancel.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                result = LoginResult.Cancel;
            }
            catch (Exception e)
            {
                result = LoginResult.Failed(Describe(e));
            }
            finally
            {
                // The slot is emptied under the gate before the source is disposed, so CancelLogIn
                // can never cancel a disposed one. It is also empty before the callback runs,
                // which lets the callback start another login.
                lock (_gate)
                {
                    _login = null;
                }

                cancel.Dispose();
            }

            callback(result);
            hidden.OnHideUnity?.Invoke(true);
        });
    }

    public void CancelLogIn()
    {
        lock (_gate)
        {
            _login?.Cancel();
        }
    }

    private async Task<LoginResult> LogInAsync(IReadOnlyList<string> permissions, Action<DeviceLoginPrompt> onPrompt, Hidden hidden, CancellationToken cancel)
    {
        // Waits for the kept login to load, or the check below could ask for a code although a
        // token is on disk. Without a call to Init this task is already complete.
        await _init.WaitAsync(cancel).ConfigureAwait(false);

        // A login kept from an earlier run needs no new code.
        if (IsLoggedIn)
        {
            return LoginResult.Success;
        }

        if (!_settings.IsConfigured)
        {
            return LoginResult.Failed(
                $"no Facebook application is set: {FacebookSettings.AppIdVariable} and {FacebookSettings.ClientTokenVariable} name it");
        }

        var device = await StartAsync(permissions, cancel).ConfigureAwait(false);
        // Registered before anything else uses the code, so that Scrub can take it out of later
        // messages.
        _secrets.Add(device.Code);
        // The delegate is copied once, so the same one hides and shows the game even if Init
        // replaces it during the login. A login that ends before this point leaves it null, and no
        // visibility call is made.
        lock (_gate)
        {
            hidden.OnHideUnity = _onHideUnity;
        }

        hidden.OnHideUnity?.Invoke(false);
        onPrompt(device.Prompt);
        return await WaitForUserAsync(device, cancel).ConfigureAwait(false);
    }

    private async Task<DeviceCode> StartAsync(IReadOnlyList<string> permissions, CancellationToken cancel)
    {
        var (status, doc) = await PostAsync("login", new Dictionary<string, string>
        {
            ["access_token"] = AppAccessToken,
            ["scope"] = string.Join(',', permissions),
        }, cancel).ConfigureAwait(false);
        using (doc)
        {
            // The document is null when the body is not a JSON object. The exceptions here end in
            // the public method's catch, where Describe passes their message on.
            if (doc is null || (int)status is < 200 or > 299)
            {
                throw new SocialFailure("Facebook did not start a device login: " +
                                        FacebookAnswer.Describe(status, doc is null ? null : FacebookAnswer.ReadError(doc.RootElement)));
            }

            return DeviceCode.Read(doc.RootElement)
                   ?? throw new SocialFailure("Facebook's answer to the device login was not understood (no usable code, user code or web address)");
        }
    }

    private async Task<LoginResult> WaitForUserAsync(DeviceCode device, CancellationToken cancel)
    {
        var time = _settings.Time;
        var end = time.GetUtcNow() + device.ExpiresIn;
        // The larger wait wins: with the default floor of 1 second, a named interval of 0 becomes
        // 1 and one of 5 stays 5.
        var interval = Max(device.Interval, _settings.PollIntervalFloor);
        while (true)
        {
            // Waiting comes before the first check too, and expiry is tested after the wait. With
            // a life of 420 seconds and an interval of 5, no check is sent once 420 seconds have
            // passed.
            await Task.Delay(interval, time, cancel).ConfigureAwait(false);
            if (time.GetUtcNow() >= end)
            {
                return LoginResult.Failed("the login code expired before it was confirmed");
            }

            var (status, doc) = await PostAsync("login_status", new Dictionary<string, string>
            {
                ["access_token"] = AppAccessToken,
                ["code"] = device.Code,
            }, cancel).ConfigureAwait(false);
            using (doc)
            {
                if (doc is null)
                {
                    return LoginResult.Failed((int)status is >= 200 and <= 299
                        ? "the answer to the login check was not understood"
                        : "the login check failed: " + FacebookAnswer.Describe(status, null));
                }

                var root = doc.RootElement;
                // A token counts only with a 2xx status, and it is looked for before any error is
                // read.
                if ((int)status is >= 200 and <= 299 && FacebookAnswer.Text(root, "access_token") is { Length: > 0 } token)
                {
                    Keep(token, FacebookAnswer.Number(root, "expires_in"));
                    return LoginResult.Success;
                }

                var error = FacebookAnswer.ReadError(root);
                // Errors match by subcode when the answer holds an error object, or by name when
                // it holds a string. An answer with neither token nor error reaches the default
                // case and ends the login.
                switch (error)
                {
                    case { Subcode: Pending } or { Name: "authorization_pending" }:
                        continue;
                    case { Subcode: SlowDown } or { Name: "slow_down" }:
                        // The increase lasts for the rest of this login and adds up: 5 seconds
                        // becomes 10, then 15 with the default step. The expiry time does not
                        // move.
                        interval += _settings.SlowDownStep;
                        continue;
                    case { Subcode: Expired } or { Name: "expired_token" }:
                        return LoginResult.Failed("the login code expired before it was confirmed");
                    case { Name: "access_denied" }:
                        return LoginResult.Failed("the login was refused on Facebook");
                    default:
                        return LoginResult.Failed(Scrub("the login check failed: " + FacebookAnswer.Describe(status, error)));
                }
            }
        }
    }

    /// <summary>
    /// The token joins the secrets first, so a line logged by Save is already scrubbed. Save's
    /// result is ignored: if writing fails, the login still holds in memory. A missing, zero or
    /// negative lifetime is stored as no expiry.
    /// </summary>
    private void Keep(string token, int? expiresIn)
    {
        _secrets.Add(token);
        DateTimeOffset? end = expiresIn is > 0 ? _settings.Time.GetUtcNow().AddSeconds(expiresIn.Value) : null;
        _kept.Save(new KeptToken(token, end));
        _token = token;
    }

    /// <summary>A form posted to the device login; the answer's status and its JSON object (null when it is not one).</summary>
    private async Task<(System.Net.HttpStatusCode Status, JsonDocument? Doc)> PostAsync(string path, Dictionary<string, string> fields, CancellationToken cancel)
    {
        using var form = new FormUrlEncodedContent(fields);
        // The path extends the base address only because that ends in "/"; otherwise its last
        // segment would be replaced. The caller owns the returned document and must dispose it.
        using var answer = await Http.PostAsync(new Uri(_settings.DeviceLoginAddress, path), form, cancel).ConfigureAwait(false);
        var body = await answer.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
        return (answer.StatusCode, FacebookAnswer.Parse(body));
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    /// <summary>The visibility call a login hid the game with, which shows it again once the login's end is reported.</summary>
    private sealed class Hidden
    {
        /// <summary>
        /// An object rather than an out parameter, which async methods cannot have, carries the
        /// delegate back even when LogInAsync throws.
        /// </summary>
        public Action<bool>? OnHideUnity { get; set; }
    }
}
