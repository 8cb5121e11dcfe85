using System.Text.Json;
using Velmoran.Game;

namespace Velmoran.Social;

/// <summary>The start of a device login: the code the checks send, what the user is shown, how long it lasts and how often to check.</summary>
internal sealed record DeviceCode(string Code, DeviceLoginPrompt Prompt, TimeSpan ExpiresIn, TimeSpan Interval)
{
    // Bounds on what a server may ask the game to show or to wait for.
    private const int LongestUserCode = 32;
    private const int LongestCode = 1024;
    private const int LongestLife = 3600;
    private const int LongestInterval = 60;

    /// <summary>Facebook's own values when an answer leaves them out.</summary>
    private const int DefaultLife = 420;
    private const int DefaultInterval = 5;

    public static DeviceCode? Read(JsonElement root)
    {
        var code = FacebookAnswer.Text(root, "code");
        var userCode = FacebookAnswer.Text(root, "user_code");
        var address = FacebookAnswer.Text(root, "verification_uri");
        if (code.Length is 0 or > LongestCode || userCode.Length is 0 or > LongestUserCode || userCode.Any(char.IsControl))
        {
            return null;
        }

        // Only a web page is opened for the user: no other scheme reaches the browser.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var page) || page.Scheme is not ("https" or "http"))
        {
            return null;
        }

        var life = Math.Clamp(FacebookAnswer.Number(root, "expires_in") ?? DefaultLife, 1, LongestLife);
        var interval = Math.Clamp(FacebookAnswer.Number(root, "interval") ?? DefaultInterval, 0, LongestInterval);
        return new DeviceCode(code, new DeviceLoginPrompt(userCode, page.AbsoluteUri, life), TimeSpan.FromSeconds(life), TimeSpan.FromSeconds(interval));
    }
}
