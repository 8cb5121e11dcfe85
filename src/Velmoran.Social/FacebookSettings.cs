using System.Globalization;
using Velmoran.Engine;

namespace Velmoran.Social;

/// <summary>
/// The settings of the Facebook client: the application's id and client token, the two base addresses,
/// where the login is kept, and the bounds on every request. <see cref="FromEnvironment"/> reads the ones
/// a player or a test sets from environment variables; the rest keep their defaults.
/// </summary>
public sealed record FacebookSettings
{
    public const string AppIdVariable = "VELMORAN_FACEBOOK_APP_ID";
    public const string ClientTokenVariable = "VELMORAN_FACEBOOK_CLIENT_TOKEN";
    public const string GraphAddressVariable = "VELMORAN_FACEBOOK_GRAPH_URL";
    public const string DeviceLoginAddressVariable = "VELMORAN_FACEBOOK_DEVICE_LOGIN_URL";
    public const string TokenPathVariable = "VELMORAN_FACEBOOK_TOKEN_PATH";
    public const string AppEventsVariable = "VELMORAN_FACEBOOK_APP_EVENTS";

    /// <summary>The file the login is kept in, beside the settings store.</summary>
    public const string TokenFileName = "facebook-login.json";

    public static readonly Uri DefaultGraphAddress = new("https://graph.facebook.com/");

    public static readonly Uri DefaultDeviceLoginAddress = new("https://graph.facebook.com/v2.6/device/");

    /// <summary>The Facebook application's id (digits); without it and the client token no login can start.</summary>
    public string AppId { get; init; } = "";

    /// <summary>The application's client token. Like the access token, it is never logged.</summary>
    public string ClientToken { get; init; } = "";

    /// <summary>The address Graph paths are relative to.</summary>
    public Uri GraphAddress { get; init; } = DefaultGraphAddress;

    /// <summary>The address of the device login; its "login" and "login_status" lie under it.</summary>
    public Uri DeviceLoginAddress { get; init; } = DefaultDeviceLoginAddress;

    /// <summary>Where the login is kept between runs (owner-only: folder 0700, file 0600).</summary>
    public string TokenPath { get; init; } = DefaultTokenPath;

    /// <summary>Whether initialisation reports the app's activation to Facebook.</summary>
    public bool ReportAppActivation { get; init; } = true;

    /// <summary>Further tries of a request that failed on the way (no answer, a timeout, 408, 429 or 5xx).</summary>
    public int RetryCount { get; init; } = 3;

    /// <summary>The wait before the first retry; it doubles with each one, with jitter.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>The longest one try of a request may take.</summary>
    public TimeSpan AttemptTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The longest a request may take with all its tries.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The login's checks never come closer together than this, whatever interval Facebook names.</summary>
    public TimeSpan PollIntervalFloor { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>What each "slow down" answer adds to the interval between checks.</summary>
    public TimeSpan SlowDownStep { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The time the client reads (code expiry, token expiry, waits between checks).</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    public bool IsConfigured => AppId.Length > 0 && ClientToken.Length > 0;

    /// <summary><see cref="TokenFileName"/> in the folder of the settings store.</summary>
    public static string DefaultTokenPath =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(DataPaths.SettingsPath)) ?? DataPaths.DataDirectory, TokenFileName);

    /// <summary>
    /// The settings the environment names, over the defaults. A value that cannot be used is one line in
    /// <paramref name="log"/>, and its default stands.
    /// </summary>
    public static FacebookSettings FromEnvironment(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var settings = new FacebookSettings();
        if (Variable(AppIdVariable) is { } appId)
        {
            if (appId.All(char.IsAsciiDigit))
            {
                settings = settings with { AppId = appId };
            }
            else
            {
                log.Write($"{AppIdVariable} is not a Facebook application id (digits only); Facebook sign-in stays off.");
            }
        }

        if (Variable(ClientTokenVariable) is { } clientToken)
        {
            settings = settings with { ClientToken = clientToken };
        }

        settings = settings with
        {
            GraphAddress = Address(GraphAddressVariable, DefaultGraphAddress, log),
            DeviceLoginAddress = Address(DeviceLoginAddressVariable, DefaultDeviceLoginAddress, log),
        };
        if (Variable(TokenPathVariable) is { } tokenPath)
        {
            settings = settings with { TokenPath = Path.GetFullPath(tokenPath) };
        }

        if (Variable(AppEventsVariable) is { } events)
        {
            settings = settings with { ReportAppActivation = events is not ("0" or "false" or "off" or "no") };
        }

        return settings;
    }

    /// <summary>An http or https address as a base that relative paths extend (it ends with "/").</summary>
    public static bool TryBaseAddress(string text, out Uri address)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out var parsed) && parsed.Scheme is "http" or "https" &&
            parsed.Query.Length == 0 && parsed.Fragment.Length == 0)
        {
            address = parsed.AbsoluteUri.EndsWith('/') ? parsed : new Uri(parsed.AbsoluteUri + "/");
            return true;
        }

        address = null!;
        return false;
    }

    private static Uri Address(string variable, Uri fallback, ILog log)
    {
        if (Variable(variable) is not { } text)
        {
            return fallback;
        }

        if (TryBaseAddress(text, out var address))
        {
            return address;
        }

        log.Write(string.Create(CultureInfo.InvariantCulture,
            $"{variable} is not an http or https address without query: \"{text}\"; {fallback} is used."));
        return fallback;
    }

    private static string? Variable(string name) => EnvironmentSettings.Read(name);
}
