using Microsoft.Extensions.Http.Resilience;
using Polly;

namespace Velmoran.Social;

/// <summary>
/// The HTTP client of the Facebook client: every request runs in a pipeline of a total timeout, retries
/// of transient failures (no answer, a timeout, 408, 429, 5xx; exponential backoff with jitter, at most
/// a few seconds apart) and a timeout for each try. Redirects are followed (the picture is served from
/// elsewhere); the HTTP stack drops the Authorization header when it follows one, so the access token
/// goes to Facebook's address alone. Answers over <see cref="MaxAnswerBytes"/> are refused.
/// </summary>
internal static class SocialHttp
{
    /// <summary>The largest answer read: a 128 x 128 picture is some kilobytes.</summary>
    public const int MaxAnswerBytes = 4 << 20;

    private static readonly TimeSpan LongestRetryDelay = TimeSpan.FromSeconds(5);

    public static HttpClient Create(FacebookSettings settings, HttpMessageHandler? inner = null)
    {
        var builder = new ResiliencePipelineBuilder<HttpResponseMessage> { TimeProvider = settings.Time }
            .AddTimeout(settings.RequestTimeout);
        if (settings.RetryCount > 0)
        {
            builder.AddRetry(new HttpRetryStrategyOptions
            {
                MaxRetryAttempts = settings.RetryCount,
                Delay = settings.RetryDelay,
                MaxDelay = LongestRetryDelay,
                BackoffType = DelayBackoffType.Exponential,
                UseJitter = true,
            });
        }

        var pipeline = builder.AddTimeout(settings.AttemptTimeout).Build();
        var handler = new ResilienceHandler(pipeline)
        {
            InnerHandler = inner ?? new SocketsHttpHandler
            {
                ConnectTimeout = settings.AttemptTimeout,
                AllowAutoRedirect = true,
                MaxAutomaticRedirections = 5,
                UseCookies = false,
            },
        };

        // The pipeline's timeouts bound every request; the client's own would only cut it short.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxAnswerBytes };
    }
}
