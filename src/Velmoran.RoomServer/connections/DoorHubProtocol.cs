using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Options;

namespace Velmoran.RoomServer.Connections;

/// <summary>
/// The hub's MessagePack protocol, with one change at the door: a call whose target the hub cannot
/// bind (an unknown method name, most often) keeps at most <see cref="EchoedLength"/> characters of
/// that name, so the failure the client is sent, and the line logged, never repeat a client's kilobytes.
/// </summary>
public sealed class DoorHubProtocol(IOptions<MessagePackHubProtocolOptions> options) : IHubProtocol
{
    public const int EchoedLength = 32;

    private readonly MessagePackHubProtocol _inner = new(options);

    public string Name => _inner.Name;

    public int Version => _inner.Version;

    public TransferFormat TransferFormat => _inner.TransferFormat;

    public bool TryParseMessage(ref ReadOnlySequence<byte> input, IInvocationBinder binder, [NotNullWhen(true)] out HubMessage? message)
    {
        if (!_inner.TryParseMessage(ref input, binder, out message))
        {
            return false;
        }
        if (message is InvocationBindingFailureMessage { Target.Length: > EchoedLength } failure)
        {
            message = new InvocationBindingFailureMessage(failure.InvocationId, failure.Target[..EchoedLength] + "...", failure.BindingFailure);
        }
        return true;
    }

    public void WriteMessage(HubMessage message, IBufferWriter<byte> output) => _inner.WriteMessage(message, output);

    public ReadOnlyMemory<byte> GetMessageBytes(HubMessage message) => _inner.GetMessageBytes(message);

    public bool IsVersionSupported(int version) => _inner.IsVersionSupported(version);
}
