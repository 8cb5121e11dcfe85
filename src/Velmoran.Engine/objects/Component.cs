using System.Collections.Concurrent;
using System.Reflection;

namespace Velmoran.Engine;

/// <summary>
/// Behaviour attached to a screen object. The scene calls <see cref="Awake"/> the first time the object
/// is active, <see cref="OnEnable"/> and <see cref="OnDisable"/> as it becomes active or inactive,
/// <see cref="Start"/> before its first frame and <see cref="Update"/> once per frame while it is active.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, FrameHooks> HooksOf = new();
    private const int RecentNames = 8;
    private Dictionary<string, Action>? _namedCalls;
    private string?[] _recentNames = [];
    private Action[] _recentCalls = [];
    private bool _enabled = true;

    protected Component()
    {
        // Bound once, so the host's calls in every frame go straight to this type's methods.
        if (this is IIdleFrames idleAware)
        {
            IdleFramesCall = idleAware.IdleFrames;
            AdvanceIdleFramesCall = idleAware.AdvanceIdleFrames;
        }
    }

    public ScreenObject GameObject { get; private set; } = null!;

    public Scene Scene => GameObject.Scene;

    /// <summary>Services of the platform the scene runs on: settings store, log, sound, screen size.</summary>
    public Platform Platform => GameObject.Scene.Platform;

    public string Name => GameObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            var was = IsActiveAndEnabled;
            _enabled = value;
            if (value)
            {
                Scene.Pointers.MayCatch(GameObject);
            }

            Scene.OnComponentToggled(this, was);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !Destroyed && GameObject.ActiveInHierarchy;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>Marked while the frame's Starts run: the component was due when they began.</summary>
    internal bool StartDue { get; set; }

    /// <summary>Whether the last hook the scene delivered was OnEnable (true) or OnDisable (false).</summary>
    internal bool EnabledDelivered { get; set; }

    /// <summary>Whether the component's object has been destroyed.</summary>
    public bool Destroyed { get; internal set; }

    /// <summary>The number of the component's current run of delayed calls; cancelling starts a new run.</summary>
    internal int InvokeGeneration { get; private set; }

    /// <summary>The component's <see cref="IIdleFrames.IdleFrames"/>, when it is one whose frames the headless host may skip; else null.</summary>
    internal Func<float, int, int>? IdleFramesCall { get; }

    /// <summary>The component's <see cref="IIdleFrames.AdvanceIdleFrames"/>, when it is one whose frames the headless host may skip; else null.</summary>
    internal Action<int, float>? AdvanceIdleFramesCall { get; }

    /// <summary>Whether the component's type has a per-frame hook of its own.</summary>
    internal bool HasUpdate => (Hooks & FrameHooks.Update) != 0;

    /// <summary>Whether the component's type has a Start of its own.</summary>
    internal bool HasStart => (Hooks & FrameHooks.Start) != 0;

    private FrameHooks Hooks => HooksOf.GetOrAdd(GetType(), static t =>
        (Overrides(t, nameof(Update)) ? FrameHooks.Update : 0) | (Overrides(t, nameof(Start)) ? FrameHooks.Start : 0));

    /// <summary>Runs the named parameterless method of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay)
    {
        Scene.Scheduler.Schedule(this, methodName, ResolveNamedCall(methodName), delay);
    }

    /// <summary>
    /// Runs the named method after <paramref name="timeLeft"/> seconds kept to a double's precision: a
    /// delayed call taken up again from <see cref="PendingInvokes"/> comes due in the same frame, counted
    /// from the frame it was taken in, as it would have.
    /// </summary>
    public void InvokeAgain(string methodName, double timeLeft)
    {
        Scene.Scheduler.Schedule(this, methodName, ResolveNamedCall(methodName), timeLeft);
    }

    /// <summary>This component's delayed calls that have not run yet, in the order they will run, with the game seconds left until each.</summary>
    public IReadOnlyList<(string Name, double TimeLeft)> PendingInvokes() => Scene.Scheduler.PendingOf(this);

    /// <summary>Cancels every delayed call of this component that has not run yet.</summary>
    public void CancelInvoke() => InvokeGeneration++;

    /// <summary>Whether any delayed call of this component is still waiting.</summary>
    public bool IsInvoking() => Scene.Scheduler.HasPending(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update(float deltaTime)
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called once when the component's object is destroyed, after OnDisable.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    internal void Attach(ScreenObject owner) => GameObject = owner;

    /// <summary>Tells the scene's pointer index that a size this component gives its object changed.</summary>
    /// <summary>Sets a size field of a widget and, when it changed, says so as <see cref="SizeChanged"/> does.</summary>
    private protected void SetSize(ref float size, float value)
    {
        if (size != value)
        {
            size = value;
            SizeChanged();
        }
    }

    private protected void SizeChanged()
    {
        if (GameObject is { } owner)
        {
            owner.Scene.Pointers.Resized(owner);
        }
    }

    /// <summary>Tells the scene's pointer index that this component may now catch the pointer.</summary>
    private protected void MayCatch()
    {
        if (GameObject is { } owner)
        {
            owner.Scene.Pointers.MayCatch(owner);
        }
    }

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(Component);

    private Action ResolveNamedCall(string methodName)
    {
        // Names are mostly the same string objects (nameof constants) call after call: the first few
        // looked up are found again by reference, before the dictionary hashes the name.
        var names = _recentNames;
        for (var i = 0; i < names.Length && names[i] is { } name; i++)
        {
            if (ReferenceEquals(name, methodName))
            {
                return _recentCalls[i];
            }
        }

        _namedCalls ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (!_namedCalls.TryGetValue(methodName, out var call))
        {
            call = NamedCall.Bind(this, methodName);
            _namedCalls.Add(methodName, call);
        }

        if (names.Length == 0)
        {
            _recentNames = names = new string?[RecentNames];
            _recentCalls = new Action[RecentNames];
        }

        var free = Array.IndexOf(names, null);
        if (free >= 0)
        {
            names[free] = methodName;
            _recentCalls[free] = call;
        }

        return call;
    }

    [Flags]
    private enum FrameHooks
    {
        Update = 1,
        Start = 2,
    }
}
