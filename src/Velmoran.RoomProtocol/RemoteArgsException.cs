namespace Velmoran.RoomProtocol;

/// <summary>Remote call arguments that do not decode: a broken or hostile message.</summary>
public sealed class RemoteArgsException(string message) : Exception("Remote call arguments: " + message);
