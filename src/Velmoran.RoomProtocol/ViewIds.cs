namespace Velmoran.RoomProtocol;

/// <summary>
/// Object ids carry their owner: the player's number in the high 32 bits and the player's own count
/// in the low ones, so a client makes ids without asking and the room can tell whose an id is.
/// Ids with owner 0 belong to objects every screen has of itself (scene objects).
/// </summary>
public static class ViewIds
{
    public static long Make(int actorNumber, int localNumber) => ((long)actorNumber << 32) | (uint)localNumber;

    public static int OwnerOf(long viewId) => (int)(viewId >> 32);

    public static bool IsSceneView(long viewId) => viewId > 0 && OwnerOf(viewId) == 0;
}
