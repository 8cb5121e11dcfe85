namespace Velmoran.Engine;

/// <summary>
/// Delayed calls on the game clock. Calls run in the order of their due time; calls due at the same
/// time run in the order they were made. Cancelling a component's calls costs nothing up front: each
/// waiting call remembers the component's run number and is dropped when it comes due in a later run.
/// </summary>
public sealed class Scheduler
{
    /// <summary>Room for this many waiting calls from the start; a game's table keeps about a dozen waiting at times.</summary>
    private const int InitialRoom = 16;

    private readonly PriorityQueue<Entry, (double Due, long Order)> _queue = new(InitialRoom);
    private readonly GameClock _clock;
    private long _order;

    internal Scheduler(GameClock clock) => _clock = clock;

    /// <summary>Due time of the earliest waiting call, or null when none waits.</summary>
    public double? NextDue
    {
        get
        {
            DropCancelledHead();
            return _queue.TryPeek(out _, out var p) ? p.Due : null;
        }
    }

    public int Count => _queue.Count;

    internal void Schedule(Component target, string name, Action call, float delay) => ScheduleAt(target, name, call, _clock.Time + Math.Max(0f, delay));

    /// <summary>Schedules a call with a delay kept to a double's precision, as a resumed call's time left is.</summary>
    internal void Schedule(Component target, string name, Action call, double delay) => ScheduleAt(target, name, call, _clock.Time + Math.Max(0d, delay));

    /// <summary>The component's waiting calls in the order they will run: the method's name and the game seconds left until it is due.</summary>
    internal List<(string Name, double TimeLeft)> PendingOf(Component target)
    {
        var pending = new List<((double Due, long Order) Key, string Name)>();
        foreach (var (entry, key) in _queue.UnorderedItems)
        {
            if (entry.Target == target && entry.Generation == target.InvokeGeneration)
            {
                pending.Add((key, entry.Name));
            }
        }

        pending.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        return pending.ConvertAll(p => (p.Name, p.Key.Due - _clock.Time));
    }

    internal bool HasPending(Component target)
    {
        foreach (var (entry, _) in _queue.UnorderedItems)
        {
            if (entry.Target == target && entry.Generation == target.InvokeGeneration)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs every call whose due time has come, including calls that the calls themselves make due.</summary>
    internal void RunDue()
    {
        while (_queue.TryPeek(out var entry, out var p) && p.Due <= _clock.Time)
        {
            _queue.Dequeue();
            if (entry.Generation == entry.Target.InvokeGeneration)
            {
                entry.Call();
            }
        }
    }

    private void ScheduleAt(Component target, string name, Action call, double due) =>
        _queue.Enqueue(new Entry(target, name, call, target.InvokeGeneration), (due, _order++));

    private void DropCancelledHead()
    {
        while (_queue.TryPeek(out var entry, out _) && entry.Generation != entry.Target.InvokeGeneration)
        {
            _queue.Dequeue();
        }
    }

    private readonly record struct Entry(Component Target, string Name, Action Call, int Generation);
}
