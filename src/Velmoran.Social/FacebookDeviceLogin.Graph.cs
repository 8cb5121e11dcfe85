using Velmoran.Game;

namespace Velmoran.Social;

// Graph GET requests with the user's access token in the Authorization header (never in the address,
// where a log or a proxy might keep it). An answer that says the token is no longer valid forgets the
// kept login.
public sealed partial class FacebookDeviceLogin
{
    public void Get(string path, Action<GraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(callback);
        _ = Task.Run(async () =>
        {
            GraphResult result;
            try
            {
                result = await GetAsync(path, _life.Token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                result = GraphResult.Failed(IsDisposed ? "the Facebook client has been closed" : Describe(e));
            }

            callback(result);
        });
    }

    private async Task<GraphResult> GetAsync(string path, CancellationToken cancel)
    {
        await _init.WaitAsync(cancel).ConfigureAwait(false);
        if (_token is not { } token)
        {
            return GraphResult.Failed("not logged in to Facebook");
        }

        // A path names something under the Graph address, never another server.
        var address = new Uri(_settings.GraphAddress, path.TrimStart('/'));
        if (Uri.IsWellFormedUriString(path, UriKind.Absolute) || !_settings.GraphAddress.IsBaseOf(address))
        {
            return GraphResult.Failed($"\"{path}\" is not a Graph path");
        }

        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        request.Headers.Authorization = Bearer(token);
        using var answer = await Http.SendAsync(request, cancel).ConfigureAwait(false);
        var body = await answer.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
        var media = answer.Content.Headers.ContentType?.MediaType ?? "";
        if (answer.IsSuccessStatusCode && media.StartsWith("image/", StringComparison.OrdinalIgnoreCase))
        {
            return body.Length > 0 ? new GraphResult { Texture = body } : GraphResult.Failed("Facebook sent an empty picture");
        }

        using var doc = FacebookAnswer.Parse(body);
        var error = doc is null ? null : FacebookAnswer.ReadError(doc.RootElement);
        if (answer.StatusCode == System.Net.HttpStatusCode.Unauthorized || error is { Code: FacebookAnswer.InvalidToken })
        {
            ForgetLogin(token);
        }

        if (!answer.IsSuccessStatusCode || error is not null)
        {
            return GraphResult.Failed(Scrub(FacebookAnswer.Describe(answer.StatusCode, error)));
        }

        return doc is null
            ? GraphResult.Failed($"Facebook's answer to \"{path}\" was neither a picture nor a JSON object")
            : new GraphResult { ResultDictionary = FacebookAnswer.Entries(doc.RootElement) };
    }

    /// <summary>Forgets a login Facebook no longer takes, unless a newer one has replaced it meanwhile.</summary>
    private void ForgetLogin(string token)
    {
        if (Interlocked.CompareExchange(ref _token, null, token) == token)
        {
            _kept.Forget();
            Write("Facebook no longer takes the login, so it is forgotten: sign in with Facebook again.");
        }
    }
}
