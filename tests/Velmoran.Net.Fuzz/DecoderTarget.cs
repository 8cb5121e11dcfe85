using System.Buffers;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Velmoran.RoomProtocol;
using Velmoran.RoomServer.Connections;

namespace Velmoran.Net.Fuzz;

/// <summary>
/// What the service does with the bytes of one client message: parse the frames as the hub would, bind
/// them to the hub's methods, and decode the arguments of a remote call. Whatever the hub protocol
/// throws while it parses a frame closes that connection (the hub's own handling, which the hostile
/// message tests show); after a frame has parsed, our own code may refuse a message only with
/// <see cref="RemoteArgsException"/>. Anything else thrown is a finding.
/// </summary>
public static class DecoderTarget
{
    private static readonly MessagePackHubProtocol Protocol = new();
    private static readonly Binder HubBinder = new();

    public static void Run(ReadOnlySpan<byte> bytes)
    {
        try
        {
            RemoteArgs.Decode(bytes.ToArray());
        }
        catch (RemoteArgsException)
        {
        }

        var buffer = new ReadOnlySequence<byte>(bytes.ToArray());
        while (Parse(ref buffer) is { } message)
        {
            {
                if (message is InvocationMessage { Target: "Rpc", Arguments: [_, _, _, byte[] args] })
                {
                    try
                    {
                        RemoteArgs.Decode(args);
                    }
                    catch (RemoteArgsException)
                    {
                    }
                }
                if (message is InvocationMessage { Target: "CreateObject", Arguments: [ObjectCreation creation] })
                {
                    _ = DoorChecks.IsHostileTransform(creation.Transform);
                }
            }
        }
    }

    /// <summary>The next frame, or null when there is none or it does not parse (the hub then closes the connection).</summary>
    private static HubMessage? Parse(ref ReadOnlySequence<byte> buffer)
    {
        try
        {
            return Protocol.TryParseMessage(ref buffer, HubBinder, out var message) ? message : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The hub's methods and their argument types, as the service binds them.</summary>
    private sealed class Binder : IInvocationBinder
    {
        private static readonly Dictionary<string, Type[]> Methods = typeof(RoomHub).GetMethods()
            .Where(m => m.DeclaringType == typeof(RoomHub))
            .GroupBy(m => m.Name)
            .ToDictionary(g => g.Key, g => g.First().GetParameters().Select(p => p.ParameterType).ToArray());

        public IReadOnlyList<Type> GetParameterTypes(string methodName) =>
            Methods.TryGetValue(methodName, out var types) ? types : throw new HubException($"no method {methodName}");

        public Type GetReturnType(string invocationId) => typeof(object);

        public Type GetStreamItemType(string streamId) => throw new HubException("no streams");

        public string? GetTarget(ReadOnlySpan<byte> utf8Bytes) => null;
    }
}
