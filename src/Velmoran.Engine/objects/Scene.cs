using System.Numerics;

namespace Velmoran.Engine;

/// <summary>
/// The loaded objects of the game, with the clock, the delayed calls and the platform services they
/// share. One frame (<see cref="RunFrame"/>) advances the clock, runs the delayed calls that have come
/// due and then every active component's per-frame hook.
/// </summary>
public sealed partial class Scene
{
    private readonly List<ScreenObject> _roots = [];
    private readonly List<Component> _updatable = [];
    private readonly List<Component> _awaitingStart = [];

    // False once a look found none of those awaiting their Start active and enabled, until a component is
    // added or enabled, or one not yet started is switched on with its object: nothing else makes one due.
    private bool _startMayBeDue;
    private readonly List<IDeferredLayout> _owedLayouts = [];
    // Made by the first post: most scenes (every headless table) never get one.
    private System.Collections.Concurrent.ConcurrentQueue<Action>? _inbox;
    private readonly HashSet<ScreenObject> _keptAcrossLoads = [];
    private bool _destroyedPending;
    private long _siblingStamp;

    public Scene(Platform platform)
    {
        Platform = platform;
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock);
        Input = new PointerInput(this);
        Pointers = new PointerIndex(this);
        Screens = new ScreenLoader(this);
        Templates = new Templates(this);
    }

    /// <summary>The templates objects are made from.</summary>
    public Templates Templates { get; }

    /// <summary>The pointer, keys and typing, handed out at the start of every frame.</summary>
    public PointerInput Input { get; }

    /// <summary>The screens that can be loaded by number or name.</summary>
    public ScreenLoader Screens { get; }

    public Platform Platform { get; }

    public GameClock Clock { get; }

    public Scheduler Scheduler { get; }

    public IReadOnlyList<ScreenObject> Roots => _roots;

    /// <summary>Where the objects that catch the pointer lie, kept with the layout for the hit test.</summary>
    internal PointerIndex Pointers { get; }

    /// <summary>Whether a layout is owed: screen objects catch up before their placement or drawing order is read or changed.</summary>
    internal bool LayoutOwed { get; private set; }

    /// <summary>Components with a per-frame hook, in the order they were added.</summary>
    public IReadOnlyList<Component> Updatable => _updatable;

    /// <summary>The same row, for the host's loops over it in every frame.</summary>
    internal List<Component> UpdatableList => _updatable;

    /// <summary>Whether a component is active and enabled but has not had its Start yet, which the next frame delivers.</summary>
    internal bool HasStartDue
    {
        get
        {
            if (!_startMayBeDue)
            {
                return false;
            }

            foreach (var c in _awaitingStart)
            {
                if (c.IsActiveAndEnabled)
                {
                    return true;
                }
            }

            _startMayBeDue = false;
            return false;
        }
    }

    public ScreenObject CreateObject(string name, ScreenObject? parent = null)
    {
        var obj = new ScreenObject(this, name, parent);
        if (parent is null)
        {
            AddRoot(obj);
        }

        return obj;
    }

    /// <summary>The first object, depth first from the roots, that carries the tag; null when none does.</summary>
    public ScreenObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindWithTag(root, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Records that a layout is owed; it is put in place before any screen object's placement or order is next read or changed.</summary>
    public void OweLayout(IDeferredLayout layout)
    {
        if (!_owedLayouts.Contains(layout))
        {
            _owedLayouts.Add(layout);
        }

        LayoutOwed = true;
    }

    /// <summary>Puts every owed layout in place, in the order they were owed. A window calls it before it draws.</summary>
    public void CatchUpLayout()
    {
        while (_owedLayouts.Count > 0)
        {
            var layout = _owedLayouts[0];
            _owedLayouts.RemoveAt(0);
            LayoutOwed = _owedLayouts.Count > 0;
            layout.CatchUpLayout();
        }
    }

    /// <summary>Puts in place what every owed layout sets on one object's name and on the pictures of its images.</summary>
    public void CatchUpLayoutOf(ScreenObject target)
    {
        for (var i = 0; i < _owedLayouts.Count; i++)
        {
            _owedLayouts[i].CatchUpLayout(target);
        }
    }

    /// <summary>
    /// Posts work to the scene from any thread: it runs on the scene's own thread at the start of the
    /// next frame, before the input, in the order it was posted.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var inbox = Volatile.Read(ref _inbox) ?? LazyInitializer.EnsureInitialized(ref _inbox);
        inbox.Enqueue(action);
    }

    /// <summary>Whether posted work or input waits for the next frame.</summary>
    public bool HasPendingInput => Volatile.Read(ref _inbox) is { IsEmpty: false } || Input.HasQueued;

    /// <summary>Keeps a root object, with everything under it, when another screen is loaded.</summary>
    public void KeepAcrossLoads(ScreenObject root) => _keptAcrossLoads.Add(root);

    internal bool IsKeptAcrossLoads(ScreenObject obj) => _keptAcrossLoads.Contains(obj);

    /// <summary>
    /// Every active box collider whose box overlaps <paramref name="box"/>, topmost (last drawn) first.
    /// </summary>
    public void OverlapBox(Box2 box, List<BoxCollider2D> results)
    {
        results.Clear();
        CatchUpLayout();
        if (Pointers.TryOverlaps(box, results))
        {
            return;
        }

        OverlapBoxByWalk(box, results);
    }

    /// <summary>What <see cref="OverlapBox"/> gives, found by walking every active object: the plain form, which the index must agree with.</summary>
    internal void OverlapBoxByWalk(Box2 box, List<BoxCollider2D> results)
    {
        results.Clear();
        CatchUpLayout();
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            CollectOverlaps(_roots[i], box, results);
        }
    }

    /// <summary>
    /// The object a press at <paramref name="layout"/> goes to: the topmost active object under it that
    /// catches the pointer, or the nearest of it and its parents that does something with a press; null
    /// when the pointer is over nothing or over an object that only blocks it.
    /// </summary>
    public ScreenObject? PointerTargetAt(Vector2 layout)
    {
        CatchUpLayout();
        return TargetFor(Pointers.TopmostCatcherAt(layout));
    }

    /// <summary>
    /// What <see cref="PointerTargetAt"/> gives, found by walking every active object from the topmost
    /// down: the plain form of the look-up, which the index must always agree with.
    /// </summary>
    internal ScreenObject? PointerTargetByWalk(Vector2 layout)
    {
        CatchUpLayout();
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (TopmostCatcher(_roots[i], layout, Matrix3x2.Identity) is { } hit)
            {
                return TargetFor(hit);
            }
        }

        return null;
    }

    /// <summary>Steps 1 to 3 of a frame: posted work and input, clock and delayed calls, then the per-frame hooks.</summary>
    public void RunFrame(float realSeconds)
    {
        if (Volatile.Read(ref _inbox) is { } inbox)
        {
            while (inbox.TryDequeue(out var posted))
            {
                posted();
            }
        }

        Input.Dispatch();
        Clock.Advance(realSeconds);
        Scheduler.RunDue();
        RunStarts();
        var dt = Clock.DeltaTime;
        var count = _updatable.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _updatable[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                c.Update(dt);
            }
        }

        if (_destroyedPending)
        {
            RemoveDestroyed();
        }
    }

    /// <summary>
    /// Presses the topmost active, interactable button whose hotkey is <paramref name="key"/>; false when
    /// there is none. A button that a tap could not reach (under a dialog's shade, say) takes no key either.
    /// </summary>
    internal bool PressHotkey(string key)
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (TopmostHotkey(_roots[i], key) is { } button)
            {
                return button.Press();
            }
        }

        return false;
    }

    /// <summary>Takes an object and its subtree out of the scene; their components get OnDestroy.</summary>
    internal void Destroy(ScreenObject obj)
    {
        var wasActive = obj.ActiveInHierarchy;
        PlacementWatch.Restructured();
        Pointers.Restructured();
        if (obj.Parent is null)
        {
            _roots.Remove(obj);
        }

        _keptAcrossLoads.Remove(obj);
        MarkDestroyed(obj, wasActive);
        _destroyedPending = true;
        if (Screens.Current == obj)
        {
            Screens.Forget();
        }
    }

    private void MarkDestroyed(ScreenObject obj, bool active)
    {
        Input.Forget(obj);
        var activeHere = active && obj.ActiveSelf;
        foreach (var component in obj.ComponentList)
        {
            if (activeHere && component.Enabled)
            {
                DeliverEnable(component, false);
            }

            component.CancelInvoke();
            component.Destroyed = true;
            component.OnDestroy();
        }

        if (obj.SortedChildren is { } children)
        {
            foreach (var child in children)
            {
                MarkDestroyed(child, activeHere);
            }
        }

        obj.Destroyed = true;
    }

    private void RemoveDestroyed()
    {
        _destroyedPending = false;
        _updatable.RemoveAll(static c => c.Destroyed);
        _awaitingStart.RemoveAll(static c => c.Destroyed);
    }

    /// <summary>The nearest of the topmost catcher and its parents that does something with a press; null when the pointer is over nothing or over an object that only blocks it.</summary>
    private static ScreenObject? TargetFor(ScreenObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (TakesPointer(o))
            {
                return o;
            }
        }

        return null;
    }

    private static bool TakesPointer(ScreenObject o)
    {
        foreach (var c in o.ComponentList)
        {
            if (c.Enabled && c is Button or TextInput or IPointerDownHandler or IBeginDragHandler or IDragHandler or IEndDragHandler)
            {
                return true;
            }
        }

        return false;
    }

    private static ScreenObject? TopmostCatcher(ScreenObject obj, Vector2 layout, in Matrix3x2 parentWorld)
    {
        if (!obj.ActiveSelf)
        {
            return null;
        }

        // Each object's transform is its own times its parent's, worked out once on the way down.
        var world = obj.WorldUnder(parentWorld);
        if (obj.SortedChildren is { } children)
        {
            for (var i = children.Count - 1; i >= 0; i--)
            {
                if (TopmostCatcher(children[i], layout, world) is { } hit)
                {
                    return hit;
                }
            }
        }

        return obj.CatchesPointerAt(layout, world) ? obj : null;
    }

    private Button? TopmostHotkey(ScreenObject obj, string key)
    {
        if (!obj.ActiveSelf)
        {
            return null;
        }

        if (obj.SortedChildren is { } children)
        {
            for (var i = children.Count - 1; i >= 0; i--)
            {
                if (TopmostHotkey(children[i], key) is { } found)
                {
                    return found;
                }
            }
        }

        foreach (var c in obj.ComponentList)
        {
            if (c is Button { interactable: true, Enabled: true } b && b.Hotkey.Length > 0 &&
                string.Equals(b.Hotkey, key, StringComparison.OrdinalIgnoreCase)
                && (!obj.TryGetBox(out var box) || PointerTargetAt(box.Center) == obj))
            {
                return b;
            }
        }

        return null;
    }

    private static void CollectOverlaps(ScreenObject obj, Box2 box, List<BoxCollider2D> results)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        if (obj.SortedChildren is { } children)
        {
            for (var i = children.Count - 1; i >= 0; i--)
            {
                CollectOverlaps(children[i], box, results);
            }
        }

        foreach (var c in obj.ComponentList)
        {
            if (c is BoxCollider2D { Enabled: true } collider && collider.TryGetBox(out var b) && b.Overlaps(box))
            {
                results.Add(collider);
            }
        }
    }

    internal void AddRoot(ScreenObject obj)
    {
        _roots.Add(obj);
        Pointers.Restructured();
    }

    /// <summary>Stamps that order siblings: one count for the whole scene rises with every object made or moved last, so it rises within every parent.</summary>
    internal long NextSiblingStamp(ScreenObject obj)
    {
        Reordered(obj);
        return ++_siblingStamp;
    }

    /// <summary>How many sibling stamps were taken so far: it rises whenever an object is made, given a new parent or moved last in its drawing order.</summary>
    public long SiblingStampsTaken => _siblingStamp;

    internal void Reordered(ScreenObject obj)
    {
        if (obj.PlacedByLayout)
        {
            PlacementWatch.Changed(obj);
        }
        else
        {
            PlacementWatch.Restructured();
        }
    }

    /// <summary>Tells a layout which objects it placed were moved or ordered since it last looked.</summary>
    public PlacementWatch PlacementWatch { get; } = new();

    /// <summary>Takes <paramref name="count"/> sibling stamps at once, for <see cref="ScreenObject.SetSiblingStamp"/>, and returns the first: every later stamp is larger.</summary>
    public long TakeSiblingStamps(long count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var first = _siblingStamp + 1;
        _siblingStamp += count;
        PlacementWatch.Restructured();
        return first;
    }

    internal void RemoveRoot(ScreenObject obj)
    {
        _roots.Remove(obj);
        Pointers.Restructured();
    }

    internal void OnComponentAdded(Component component)
    {
        if (component.HasUpdate)
        {
            _updatable.Add(component);
        }

        _awaitingStart.Add(component);
        _startMayBeDue = true;
        if (component.GameObject.ActiveInHierarchy)
        {
            Wake(component);
            if (component.Enabled)
            {
                DeliverEnable(component, true);
            }
        }
    }

    /// <summary>
    /// A component made on demand by <paramref name="maker"/>: one with no Start of its own counts as
    /// started once the maker has had its Start, as it would have been, made together with the maker.
    /// </summary>
    internal void MadeWith(Component made, Component maker)
    {
        if (!maker.Started || made.Started || made.HasStart)
        {
            return;
        }

        var at = _awaitingStart.LastIndexOf(made);
        if (at >= 0)
        {
            _awaitingStart.RemoveAt(at);
        }

        made.Started = true;
    }

    internal void OnComponentToggled(Component component, bool wasActiveAndEnabled)
    {
        var now = component.IsActiveAndEnabled;
        if (now == wasActiveAndEnabled)
        {
            return;
        }

        if (now)
        {
            _startMayBeDue = true;
            Wake(component);
        }

        DeliverEnable(component, now);
    }

    internal void OnActiveChanged(ScreenObject obj, bool wasActive)
    {
        var now = obj.ActiveInHierarchy;
        if (now != wasActive)
        {
            Propagate(obj, now, isRoot: true);
        }
    }

    private static ScreenObject? FindWithTag(ScreenObject obj, string tag)
    {
        if (obj.Tag == tag)
        {
            return obj;
        }

        if (obj.SortedChildren is not { } children)
        {
            return null;
        }

        foreach (var child in children)
        {
            var found = FindWithTag(child, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void Wake(Component component)
    {
        if (!component.Awoken)
        {
            component.Awoken = true;
            component.Awake();
        }
    }

    private static void DeliverEnable(Component component, bool enable)
    {
        if (component.EnabledDelivered == enable)
        {
            return;
        }

        component.EnabledDelivered = enable;
        if (enable)
        {
            component.OnEnable();
        }
        else
        {
            component.OnDisable();
        }
    }

    /// <summary>
    /// Delivers the hooks for a subtree whose active-in-hierarchy state has just become <paramref name="active"/>;
    /// a component it brings to life that has not had its Start makes a Start due.
    /// </summary>
    private void Propagate(ScreenObject obj, bool active, bool isRoot)
    {
        // A child that is switched off itself was inactive before and stays inactive now.
        if (!isRoot && !obj.ActiveSelf)
        {
            return;
        }

        foreach (var component in obj.ComponentsMadeSoFar)
        {
            // Awake belongs to the object becoming active, so a disabled component wakes too.
            if (active)
            {
                Wake(component);
            }

            if (!component.Enabled)
            {
                continue;
            }

            _startMayBeDue |= active && !component.Started;
            DeliverEnable(component, active);
        }

        // An object without children has no order to bring up to date.
        if (obj.ChildCount == 0)
        {
            return;
        }

        foreach (var child in obj.SortedChildren!)
        {
            Propagate(child, active, isRoot: false);
        }
    }

    private void RunStarts()
    {
        // Those due are marked before any Start runs, so a component that a Start adds or enables waits for
        // the next frame; they start in the order they were added.
        if (!_startMayBeDue)
        {
            return;
        }

        var count = _awaitingStart.Count;
        var due = 0;
        for (var i = 0; i < count; i++)
        {
            var c = _awaitingStart[i];
            if (c.IsActiveAndEnabled)
            {
                c.StartDue = true;
                due++;
            }
        }

        if (due == 0)
        {
            _startMayBeDue = false;
            return;
        }

        for (var i = 0; i < count; i++)
        {
            var c = _awaitingStart[i];
            if (c.StartDue)
            {
                c.StartDue = false;
                c.Started = true;
                c.Start();
            }
        }

        _awaitingStart.RemoveAll(static c => c.Started);
    }
}
