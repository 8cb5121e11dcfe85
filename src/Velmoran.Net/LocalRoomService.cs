namespace Velmoran.Net;

/// <summary>
/// Returns the address of the room service on 127.0.0.1 at <see cref="RoomClientSettings.EmbeddedPort"/>,
/// starting it first when the host can run it in its own process; <paramref name="log"/> takes the lines
/// it has to say (from any thread).
/// </summary>
public delegate Task<Uri> LocalRoomService(RoomClientSettings settings, Action<string> log);
