using System.Collections.Concurrent;

namespace Velmoran.Social;

/// <summary>
/// The secrets the client handles (the client token, the access token, the device code that the checks
/// send): every line it writes to the log and every error it hands the game has them replaced by
/// "[hidden]", so no answer or failure that echoes one can put it in the log or on screen.
/// </summary>
internal sealed class Secrets
{
    public const string Mask = "[hidden]";

    // Shorter strings could be parts of ordinary words; no token is this short.
    private const int ShortestSecret = 6;

    private readonly ConcurrentDictionary<string, byte> _known = new(StringComparer.Ordinal);

    public void Add(string? secret)
    {
        if (secret is { Length: >= ShortestSecret })
        {
            _known.TryAdd(secret, 0);
        }
    }

    public string Scrub(string text)
    {
        foreach (var secret in _known.Keys.OrderByDescending(s => s.Length))
        {
            text = text.Replace(secret, Mask, StringComparison.Ordinal);
        }

        return text;
    }
}
