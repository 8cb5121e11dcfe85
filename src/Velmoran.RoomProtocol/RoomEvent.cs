using MessagePack;
using Orleans;

namespace Velmoran.RoomProtocol;

/// <summary>Something that happened in a room, relayed to its players in the room's order.</summary>
[Union(0, typeof(PlayerEntered))]
[Union(1, typeof(PlayerLeft))]
[Union(2, typeof(PlayerRenamed))]
[Union(3, typeof(RoomFlagsChanged))]
[Union(4, typeof(SceneLoaded))]
[Union(5, typeof(ObjectCreated))]
[Union(6, typeof(ObjectDestroyed))]
[Union(7, typeof(RemoteCall))]
[GenerateSerializer, Immutable]
public abstract record RoomEvent;

/// <summary>A player came in.</summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record PlayerEntered([property: Key(0)][Id(0)] PlayerInfo Player) : RoomEvent;

/// <summary>A player went; <see cref="MasterActor"/> is the master from now on (a new one when the master left).</summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record PlayerLeft(
    [property: Key(0)][Id(0)] int ActorNumber,
    [property: Key(1)][Id(1)] int MasterActor) : RoomEvent;

/// <summary>A player took another nickname.</summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record PlayerRenamed(
    [property: Key(0)][Id(0)] int ActorNumber,
    [property: Key(1)][Id(1)] string NickName) : RoomEvent;

/// <summary>The master opened or closed the room, or showed or hid it in the lobby.</summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record RoomFlagsChanged(
    [property: Key(0)][Id(0)] bool IsOpen,
    [property: Key(1)][Id(1)] bool IsVisible) : RoomEvent;

/// <summary>The master loaded a screen; with scene synchronisation on, everyone loads it.</summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record SceneLoaded(
    [property: Key(0)][Id(0)] int ActorNumber,
    [property: Key(1)][Id(1)] SceneRef Scene) : RoomEvent;

/// <summary>A player made a networked object.</summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record ObjectCreated([property: Key(0)][Id(0)] ObjectCreation Creation) : RoomEvent;

/// <summary>The owner of a networked object destroyed it.</summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record ObjectDestroyed([property: Key(0)][Id(0)] long ViewId) : RoomEvent;

/// <summary>A remote call on an object; the arguments are as <see cref="RemoteArgs"/> writes them.</summary>
[MessagePackObject, GenerateSerializer, Immutable]
public sealed record RemoteCall(
    [property: Key(0)][Id(0)] int Sender,
    [property: Key(1)][Id(1)] long ViewId,
    [property: Key(2)][Id(2)] string Method,
    [property: Key(3)][Id(3)] byte[] Args) : RoomEvent;
