using System.Globalization;
using Velmoran.Engine;
using Velmoran.Net;

namespace Velmoran.Game;

/// <summary>
/// The room service's connection settings as the environment names them, over the client library's
/// defaults: the server's address (none: the embedded service on loopback), the application id and
/// version, the region and the embedded service's port.
/// </summary>
public static class MultiplayerSettings
{
    public const string ServerAddressVariable = "VELMORAN_ROOM_SERVER";
    public const string AppIdVariable = "VELMORAN_ROOM_APP_ID";
    public const string AppVersionVariable = "VELMORAN_ROOM_APP_VERSION";
    public const string RegionVariable = "VELMORAN_ROOM_REGION";
    public const string EmbeddedPortVariable = "VELMORAN_ROOM_PORT";

    /// <summary>
    /// The settings the environment (or <paramref name="read"/>, for tests) names. A value that cannot be
    /// used is one line in <paramref name="log"/>, and its default stands.
    /// </summary>
    public static RoomClientSettings FromEnvironment(ILog log, Func<string, string?>? read = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        read ??= EnvironmentSettings.Read;
        string? Value(string name) => read(name) is { } v && v.Trim().Length > 0 ? v.Trim() : null;

        var settings = new RoomClientSettings();
        if (Value(ServerAddressVariable) is { } address)
        {
            if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                settings.ServerAddress = uri.ToString();
            }
            else
            {
                log.Write($"{ServerAddressVariable} is not an http or https address (\"{address}\"); the embedded room service is used.");
            }
        }

        if (Value(AppIdVariable) is { } appId)
        {
            settings.AppId = appId;
        }

        if (Value(AppVersionVariable) is { } version)
        {
            settings.AppVersion = version;
        }

        if (Value(RegionVariable) is { } region)
        {
            settings.Region = region;
        }

        if (Value(EmbeddedPortVariable) is { } port)
        {
            if (int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is >= 1 and <= 65535)
            {
                settings.EmbeddedPort = p;
            }
            else
            {
                log.Write($"{EmbeddedPortVariable} is not a port from 1 to 65535 (\"{port}\"); port {settings.EmbeddedPort} is used.");
            }
        }

        return settings;
    }
}
