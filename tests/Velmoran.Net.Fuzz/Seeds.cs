/*
 * Writes a starting corpus for DecoderTarget.Run, which tries each input both as bare call
 * arguments and as hub frames. Eight messages are framed by the same MessagePack protocol that the
 * target parses with, one to a file, and a last file holds encoded arguments alone.
 */
using System.Buffers;
using Microsoft.AspNetCore.SignalR.Protocol;
using Velmoran.RoomProtocol;

namespace Velmoran.Net.Fuzz;

/// <summary>The fuzzer's first inputs: real messages a client sends, so mutations start close to the door.</summary>
public static class Seeds
{
    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var protocol = new MessagePackHubProtocol();
        // With three arguments the first is the invocation id, so those calls ask for an answer;
        // with two there is no id and none is expected.
        HubMessage[] messages =
        [
            new InvocationMessage("1", "Hello", [new HelloRequest("velmoran-rummy", "1.0", "", "Guest42")]),
            new InvocationMessage("2", "CreateRoom", [new CreateRoomRequest("Room42", 4, true, true)]),
            new InvocationMessage("3", "JoinRandomRoom", []),
            new InvocationMessage("Rpc", [1L, "RPC_SyncTimer", (byte)0, RemoteArgs.Encode([14.5f])]),
            new InvocationMessage("CreateObject", [new ObjectCreation(ViewIds.Make(2, 7), "PhotonPrefabs/Card", [0, 0, 0, 0, 0, 0, 1], 0, null)]),
            new InvocationMessage("DestroyObject", [ViewIds.Make(2, 7)]),
            new InvocationMessage("LoadScene", [new SceneRef(2, null)]),
            PingMessage.Instance,
        ];
        for (var i = 0; i < messages.Length; i++)
        {
            // A new buffer per message keeps each file to a single frame.
            var buffer = new ArrayBufferWriter<byte>();
            protocol.WriteMessage(messages[i], buffer);
            File.WriteAllBytes(Path.Combine(folder, $"seed{i}"), buffer.WrittenSpan.ToArray());
        }
        File.WriteAllBytes(Path.Combine(folder, "args"), RemoteArgs.Encode([14.5f, "Room42", 7, null, new byte[] { 1 }]));
    }
}
