namespace Velmoran.Net;

/// <summary>A player of the current room.</summary>
public sealed class NetPlayer(int actorNumber, string nickName, bool isLocal)
{
    /// <summary>The player's number in the room, from 1; the lowest number present is the next master.</summary>
    public int ActorNumber { get; } = actorNumber;

    public string NickName { get; internal set; } = nickName;

    public bool IsLocal { get; } = isLocal;

    public bool IsMasterClient { get; internal set; }

    public override string ToString() => $"#{ActorNumber} {NickName}";
}
