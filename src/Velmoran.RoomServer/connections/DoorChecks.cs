using Microsoft.Extensions.Options;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Hosting;

namespace Velmoran.RoomServer.Connections;

/// <summary>
/// The checks at the door. Each returns null when the value passes, or the reason it is refused.
/// Values outside the limits are refused with the reason; values that cannot be what an honest client
/// sends (arguments that do not decode, a transform of the wrong length or not finite) are hostile,
/// and the hub closes the connection that sent them.
/// </summary>
public sealed class DoorChecks(IOptions<RoomServerOptions> options)
{
    private readonly RoomServerOptions _o = options.Value;

    public string? Hello(HelloRequest hello, out string nickName)
    {
        nickName = "";
        if (hello.AppId != _o.AppId)
        {
            return $"Unknown application id \"{Shorten(hello.AppId)}\".";
        }
        if (!_o.AppVersions.Contains(hello.AppVersion))
        {
            return $"Version \"{Shorten(hello.AppVersion)}\" is not served here (this service serves {string.Join(", ", _o.AppVersions)}).";
        }
        if (hello.Region.Length > 0 && hello.Region != _o.Region)
        {
            return $"Region \"{Shorten(hello.Region)}\" is not served here (this service is {_o.Region}).";
        }
        return NickName(hello.NickName, out nickName);
    }

    public string? NickName(string? nickName, out string clean) => NameRules.NickName(nickName, _o.MaxNickNameLength, out clean);

    public string? RoomName(string? name, out string clean) => NameRules.RoomName(name, _o.MaxRoomNameLength, out clean);

    public static string? RoomSize(byte maxPlayers) => maxPlayers < 1 ? SizeRefusal : null;

    /// <summary>The one refusal of every room size that is not a whole number from 1 to 255.</summary>
    public const string SizeRefusal = "A room takes 1 to 255 players.";

    public string? Scene(SceneRef scene) =>
        scene.Name is { } name ? Text("A screen name", name, 1, _o.MaxRoomNameLength * 2) : scene.Number < 0 ? "A screen number is 0 or more." : null;

    public string? Method(string? method) =>
        method is { Length: > 0 } m && m.Length <= _o.MaxMethodNameLength && !m.Any(char.IsControl)
            ? null
            : $"A remote call's name has 1 to {_o.MaxMethodNameLength} characters and no control characters.";

    public string? Creation(ObjectCreation creation)
    {
        if (Text("A resource path", creation.ResourcePath, 1, _o.MaxResourcePathLength) is { } bad)
        {
            return bad;
        }
        return creation.Data is { Length: var n } && n > _o.MaxObjectDataBytes
            ? $"Creation data of {n} bytes is more than {_o.MaxObjectDataBytes}."
            : null;
    }

    /// <summary>A transform that is not seven finite numbers: no honest client sends one.</summary>
    public static bool IsHostileTransform(float[]? transform) =>
        transform is null || transform.Length != ObjectCreation.TransformLength || transform.Any(v => !float.IsFinite(v));

    /// <summary>Arguments over the limit are refused; arguments that do not decode are hostile (the exception).</summary>
    public string? Arguments(byte[] args)
    {
        if (args.Length > _o.MaxRemoteCallBytes)
        {
            return $"Remote call arguments of {args.Length} bytes are more than {_o.MaxRemoteCallBytes}.";
        }
        RemoteArgs.Decode(args);
        return null;
    }

    private static string? Text(string what, string? value, int min, int max)
    {
        if (value is null)
        {
            return $"{what} is missing.";
        }
        if (value.Length < min || value.Length > max)
        {
            return min == 0 ? $"{what} has at most {max} characters." : $"{what} has {min} to {max} characters.";
        }
        return value.Any(char.IsControl) ? $"{what} may not hold control characters." : null;
    }

    private static string Shorten(string? value) => value is null ? "" : value.Length <= 40 ? value : value[..40] + "...";
}
