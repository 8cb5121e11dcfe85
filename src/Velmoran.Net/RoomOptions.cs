namespace Velmoran.Net;

/// <summary>A new room's settings: visible in the lobby and open to joins unless said otherwise.</summary>
public sealed record RoomOptions(byte MaxPlayers, bool IsVisible = true, bool IsOpen = true);
