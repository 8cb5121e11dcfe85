/*
 * Relays what one member does in a room to the others: flag changes, scene loads, object creation
 * and removal, and remote calls. Each operation first checks that the number and connection belong
 * to a member, then its own rules, and only then changes the room's state and passes an event to
 * Send or SendTo. A refusal returns its reason and changes nothing; null means done, and the
 * acting player gets no event of its own. Nothing here awaits, so a check and the change that
 * rests on it run in one grain turn.
 */
using Velmoran.RoomProtocol;

namespace Velmoran.RoomServer.Grains;

public sealed partial class RoomGrain
{
    public Task<string?> SetFlags(int actor, string connectionId, bool? isOpen, bool? isVisible)
    {
        if (!IsMember(actor, connectionId))
        {
            return Task.FromResult<string?>("not in this room");
        }
        if (actor != _master)
        {
            return Task.FromResult<string?>("only the master client opens, closes, shows or hides the room");
        }
        var wasVisible = _isVisible;
        // A null flag keeps its present value, so a caller can change one without knowing the
        // other.
        _isOpen = isOpen ?? _isOpen;
        _isVisible = isVisible ?? _isVisible;
        Send(new RoomFlagsChanged(_isOpen, _isVisible), exceptActor: actor);
        // A room just hidden must still be reported, or the lobby would go on listing it; one
        // hidden before and after has nothing to tell.
        if (_isVisible || wasVisible)
        {
            ReportToLobby();
        }
        return Task.FromResult<string?>(null);
    }

    public Task<string?> LoadScene(int actor, string connectionId, SceneRef scene)
    {
        if (!IsMember(actor, connectionId))
        {
            return Task.FromResult<string?>("not in this room");
        }
        if (actor != _master)
        {
            return Task.FromResult<string?>("only the master client loads a screen for the room");
        }
        _scene = scene;
        Send(new SceneLoaded(actor, scene), exceptActor: actor);
        return Task.FromResult<string?>(null);
    }

    public Task<string?> CreateObject(int actor, string connectionId, ObjectCreation creation)
    {
        if (!IsMember(actor, connectionId))
        {
            return Task.FromResult<string?>("not in this room");
        }
        // The cast keeps the low 32 bits as a signed number, which must be above zero: 4294967296
        // (2^32) becomes 0 and is refused whoever owns it.
        if (ViewIds.OwnerOf(creation.ViewId) != actor || (int)creation.ViewId <= 0)
        {
            return Task.FromResult<string?>($"object id {creation.ViewId} is not one of player {actor}'s");
        }
        if (_objects.ContainsKey(creation.ViewId))
        {
            return Task.FromResult<string?>($"object id {creation.ViewId} is taken");
        }
        var member = Find(actor)!;
        if (member.Objects >= _options.MaxObjectsPerPlayer)
        {
            return Task.FromResult<string?>($"a player keeps at most {_options.MaxObjectsPerPlayer} objects in a room");
        }
        if (_objects.Count >= _options.MaxObjectsPerRoom)
        {
            return Task.FromResult<string?>($"a room keeps at most {_options.MaxObjectsPerRoom} objects");
        }
        var bytes = StoredBytes(creation);
        if (_objectBytes + bytes > _options.MaxRoomObjectBytes)
        {
            return Task.FromResult<string?>($"a room keeps at most {_options.MaxRoomObjectBytes} bytes of objects' paths and data");
        }
        // The player's count, the byte total and the dictionary change together, after the last
        // check; DestroyObject undoes all three, so the limits stay true.
        member.Objects++;
        _objectBytes += bytes;
        _objects.Add(creation.ViewId, creation);
        Send(new ObjectCreated(creation), exceptActor: actor);
        return Task.FromResult<string?>(null);
    }

    public Task<string?> DestroyObject(int actor, string connectionId, long viewId)
    {
        if (!IsMember(actor, connectionId))
        {
            return Task.FromResult<string?>("not in this room");
        }
        // The owner is tested first, so the removal never runs on another player's object.
        if (ViewIds.OwnerOf(viewId) != actor || !_objects.Remove(viewId, out var gone))
        {
            return Task.FromResult<string?>($"object {viewId} is not one of player {actor}'s");
        }
        Find(actor)!.Objects--;
        _objectBytes -= StoredBytes(gone);
        Send(new ObjectDestroyed(viewId), exceptActor: actor);
        return Task.FromResult<string?>(null);
    }

    public Task<string?> Call(int actor, string connectionId, RemoteCall call, RpcTarget target)
    {
        if (!IsMember(actor, connectionId))
        {
            return Task.FromResult<string?>("not in this room");
        }
        if (!ViewIds.IsSceneView(call.ViewId) && !_objects.ContainsKey(call.ViewId))
        {
            return Task.FromResult<string?>($"{call.Method}: there is no object {call.ViewId} in this room");
        }
        // The sender is set from the checked number, replacing whatever the call carried.
        var stamped = call with { Sender = actor };
        switch (target)
        {
            case RpcTarget.MasterClient:
                // A master calling itself is sent nothing and still gets null.
                if (_master != actor)
                {
                    SendTo(Find(_master)!, stamped);
                }
                break;
            default:
                Send(stamped, exceptActor: actor);
                break;
        }
        return Task.FromResult<string?>(null);
    }

    /// <summary>Stamps the event for every player but one and hands it to each player's server, one call per server.</summary>
    private void Send(RoomEvent roomEvent, int exceptActor)
    {
        IRoomFeed? feed = null;
        List<RoomDelivery>? batch = null;
        List<(IRoomFeed Feed, List<RoomDelivery> Batch)>? others = null;
        foreach (var member in _members)
        {
            var actor = member.Actor;
            if (actor == exceptActor)
            {
                continue;
            }
            // The number rises only for members who are sent the event, so skipping the actor
            // leaves no gap in its stream.
            var delivery = new RoomDelivery(member.ConnectionId, _roomId, actor, ++member.Seq, roomEvent);
            // The first feed met needs no list of groups, which is enough when all receivers share
            // a server. With members on servers A, B, A, this batch takes two deliveries and
            // others takes one: two calls in all.
            if (feed is null || feed.Equals(member.Feed))
            {
                feed ??= member.Feed;
                (batch ??= []).Add(delivery);
                continue;
            }
            others ??= [];
            var index = others.FindIndex(o => o.Feed.Equals(member.Feed));
            if (index < 0)
            {
                others.Add((member.Feed, [delivery]));
            }
            else
            {
                others[index].Batch.Add(delivery);
            }
        }
        if (feed is not null)
        {
            // Deliver is one way, so the room does not wait for the receiving server.
            _ = feed.Deliver([.. batch!]);
        }
        foreach (var (otherFeed, otherBatch) in others ?? [])
        {
            _ = otherFeed.Deliver([.. otherBatch]);
        }
    }

    private void SendTo(Member member, RoomEvent roomEvent)
    {
        // Uses the same counter as Send, so single and shared events form one sequence per member.
        _ = member.Feed.Deliver([new RoomDelivery(member.ConnectionId, _roomId, member.Actor, ++member.Seq, roomEvent)]);
    }
}
