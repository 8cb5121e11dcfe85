using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velmoran.Engine;

/// <summary>
/// One object of a screen: a node with a name, a tag, a local transform, an active flag and the
/// components that give it behaviour. The drawing order of an object is its order among its siblings.
/// Reading or changing an object's placement (position, rotation, scale, parent) or drawing order first
/// puts in place any layout the scene owes (<see cref="Scene.OweLayout"/>); reading or changing its name
/// first puts in place what such a layout sets on this object.
/// </summary>
public sealed class ScreenObject
{
    private readonly List<Component> _components = [];
    private List<ScreenObject>? _children;
    private bool _childrenNeedSort;
    private long _nextSiblingStamp;
    private long _siblingStamp;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Vector3 _localEulerAngles;
    private Vector3 _localScale = Vector3.One;
    private string _name;

    internal ScreenObject(Scene scene, string name, ScreenObject? parent)
    {
        Scene = scene;
        _name = name;
        if (parent is not null)
        {
            AttachTo(parent);
        }
    }

    public Scene Scene { get; }

    public string Name
    {
        get
        {
            CatchUpLayoutOfThis();
            return _name;
        }

        set
        {
            CatchUpLayoutOfThis();
            _name = value;
        }
    }

    public string Tag { get; set; } = "";

    public ScreenObject? Parent { get; private set; }

    public Vector3 LocalPosition
    {
        get
        {
            CatchUpLayout();
            return _localPosition;
        }

        set
        {
            CatchUpLayout();
            _localPosition = value;
        }
    }

    /// <summary>Euler angles in degrees; z turns about the axis out of the screen, counter-clockwise.</summary>
    public Vector3 LocalEulerAngles
    {
        get
        {
            CatchUpLayout();
            return _localEulerAngles;
        }

        set
        {
            CatchUpLayout();
            _localEulerAngles = value;
        }
    }

    public Vector3 LocalScale
    {
        get
        {
            CatchUpLayout();
            return _localScale;
        }

        set
        {
            CatchUpLayout();
            _localScale = value;
        }
    }

    /// <summary>The children in drawing order, first drawn first.</summary>
    public IReadOnlyList<ScreenObject> Children => SortedChildren ?? (IReadOnlyList<ScreenObject>)[];

    public IReadOnlyList<Component> Components => _components;

    internal int ChildCount => _children?.Count ?? 0;

    /// <summary>The components as the scene walks them, without an enumerator on the heap.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>The children in drawing order; null for an object that never had a child.</summary>
    internal List<ScreenObject>? SortedChildren
    {
        get
        {
            CatchUpLayout();
            if (_childrenNeedSort && _children is not null)
            {
                _children.Sort(static (a, b) => a._siblingStamp.CompareTo(b._siblingStamp));
                _childrenNeedSort = false;
            }

            return _children;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
            {
                if (!o._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The object's rotation on screen: its own angle plus those of all its parents.</summary>
    public float WorldRotationZ
    {
        get
        {
            var z = 0f;
            for (var o = this; o is not null; o = o.Parent)
            {
                z += o.LocalEulerAngles.Z;
            }

            return z;
        }
    }

    /// <summary>Sets the rotation as an absolute angle on screen, whatever the parents' rotation is.</summary>
    public void SetWorldRotation(float x, float y, float z)
    {
        var parentZ = Parent?.WorldRotationZ ?? 0f;
        LocalEulerAngles = new Vector3(x, y, z - parentZ);
    }

    /// <summary>Position among the siblings in drawing order (0 is drawn first).</summary>
    public int SiblingIndex => Parent is null ? 0 : IndexIn(Parent.Children);

    /// <summary>Moves the object to the end of its parent's drawing order, above all its siblings.</summary>
    public void SetAsLastSibling()
    {
        CatchUpLayout();
        if (Parent is null)
        {
            return;
        }

        _siblingStamp = ++Parent._nextSiblingStamp;
        Parent._childrenNeedSort = true;
    }

    public void SetParent(ScreenObject? parent)
    {
        if (Parent == parent)
        {
            return;
        }

        CatchUpLayout();
        var wasActive = ActiveInHierarchy;
        if (Parent is not null)
        {
            Parent._children!.Remove(this);
            Parent = null;
        }
        else
        {
            Scene.RemoveRoot(this);
        }

        if (parent is not null)
        {
            AttachTo(parent);
        }
        else
        {
            Scene.AddRoot(this);
        }

        Scene.OnActiveChanged(this, wasActive);
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        Scene.OnActiveChanged(this, wasActive);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public ScreenObject? FindChild(string name)
    {
        if (_children is null)
        {
            return null;
        }

        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    public override string ToString() => Name;

    /// <summary>Puts in place what an owed layout sets on this object's name and pictures; the object's images call it too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void CatchUpLayoutOfThis()
    {
        if (Scene.LayoutOwed)
        {
            Scene.CatchUpLayoutOf(this);
        }
    }

    private void AttachTo(ScreenObject parent)
    {
        CatchUpLayout();
        Parent = parent;
        (parent._children ??= []).Add(this);
        _siblingStamp = ++parent._nextSiblingStamp;
        parent._childrenNeedSort = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void CatchUpLayout()
    {
        if (Scene.LayoutOwed)
        {
            Scene.CatchUpLayout();
        }
    }

    private int IndexIn(IReadOnlyList<ScreenObject> siblings)
    {
        for (var i = 0; i < siblings.Count; i++)
        {
            if (siblings[i] == this)
            {
                return i;
            }
        }

        return -1;
    }
}
