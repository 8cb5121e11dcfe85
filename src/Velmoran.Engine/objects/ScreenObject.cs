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
    // Exactly as long as the object has components: most objects have one or two, and the scene walks the
    // array as it stood when a walk began (an added component replaces it).
    private Component[] _components = [];
    private List<ScreenObject>? _children;
    private bool _childrenNeedSort;
    private long _siblingStamp;
    private bool _activeSelf = true;
    private bool _componentsOwed;
    private Vector3 _localPosition;
    private Vector3 _localEulerAngles;

    // The rotation of the last angle a matrix was made for: most moves change the place, not the angle.
    private float _rotationAngle;
    private Matrix3x2 _rotation = Matrix3x2.Identity;
    private Vector3 _localScale = Vector3.One;
    private string? _name;
    private INameParts? _nameParts;
    private bool _placedByLayout;
    private bool _parentOfPlaced;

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

    /// <summary>The object's place in the scene's pointer index, which checks that it still holds this object there.</summary>
    internal int PointerSlot { get; set; }

    /// <summary>Orders siblings: the child with the larger stamp is drawn later.</summary>
    internal long SiblingStamp => _siblingStamp;

    public string Name
    {
        get
        {
            CatchUpLayoutOfThis();

            // A name made of parts is joined on its first read after the parts were given.
            return _name ??= _nameParts!.JoinName();
        }

        set
        {
            CatchUpLayoutOfThis();
            _name = value;
            _nameParts = null;
        }
    }

    /// <summary>The parts the object's name is made of, while it is named by parts; null once a name was set as a string.</summary>
    public INameParts? NameParts
    {
        get
        {
            CatchUpLayoutOfThis();
            return _nameParts;
        }
    }

    /// <summary>
    /// Names the object by <paramref name="parts"/>: <see cref="Name"/> joins them when it is read, and
    /// again after each later call (the parts tell this object when they change by calling it again).
    /// </summary>
    public void NameFrom(INameParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        CatchUpLayoutOfThis();
        _nameParts = parts;
        _name = null;
    }

    public string Tag { get; set; } = "";

    /// <summary>
    /// Whether an owed layout (<see cref="Scene.OweLayout"/>) may set this object's position, angle or
    /// scale. Only such an object puts the owed layouts in place when its position, scale or angle is
    /// read, or its position or scale changed; any object does for its rotation being changed, its
    /// parent, its drawing order and its place on screen (<see cref="LocalToWorld"/>), and the parent of
    /// such an object for its children's order being read.
    /// </summary>
    public bool PlacedByLayout
    {
        get => _placedByLayout;
        set
        {
            CatchUpLayout();
            Scene.PlacementWatch.Restructured();
            _placedByLayout = value;
            if (value && Parent is not null)
            {
                Parent._parentOfPlaced = true;
            }
        }
    }

    public ScreenObject? Parent { get; private set; }

    public Vector3 LocalPosition
    {
        get
        {
            CatchUpLayoutIfPlaced();
            return _localPosition;
        }

        set
        {
            CatchUpLayoutIfPlaced();
            if (_localPosition != value)
            {
                _localPosition = value;
                Moved();
            }
        }
    }

    /// <summary>Euler angles in degrees; z turns about the axis out of the screen, counter-clockwise.</summary>
    public Vector3 LocalEulerAngles
    {
        get
        {
            CatchUpLayoutIfPlaced();
            return _localEulerAngles;
        }

        set
        {
            CatchUpLayout();
            if (_localEulerAngles != value)
            {
                _localEulerAngles = value;
                Moved();
            }
        }
    }

    public Vector3 LocalScale
    {
        get
        {
            CatchUpLayoutIfPlaced();
            return _localScale;
        }

        set
        {
            CatchUpLayoutIfPlaced();
            if (_localScale != value)
            {
                _localScale = value;
                Moved();
            }
        }
    }

    /// <summary>The children in drawing order, first drawn first.</summary>
    public IReadOnlyList<ScreenObject> Children => SortedChildren ?? (IReadOnlyList<ScreenObject>)[];

    /// <summary>
    /// The components in the order they were added, as they stand when asked (a row asked for earlier does
    /// not grow with a later addition); components owed (<see cref="OweComponents"/>) are made first and come last.
    /// </summary>
    public IReadOnlyList<Component> Components => ComponentList;

    internal int ChildCount => _children?.Count ?? 0;

    /// <summary>The components as the scene walks them, without an enumerator on the heap; owed ones are made first.</summary>
    internal Component[] ComponentList
    {
        get
        {
            CatchUpComponents();
            return _components;
        }
    }

    /// <summary>The components made so far, without making owed ones: for hooks, which owed components are made too late to have.</summary>
    internal Component[] ComponentsMadeSoFar => _components;

    /// <summary>The children in drawing order; null for an object that never had a child.</summary>
    internal List<ScreenObject>? SortedChildren
    {
        get
        {
            // An owed layout reorders only the objects it places, so only their parents' order waits for it.
            if (_parentOfPlaced)
            {
                CatchUpLayout();
            }

            if (_childrenNeedSort && _children is not null)
            {
                SortByStamp(_children);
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

        _siblingStamp = Scene.NextSiblingStamp(this);
        Parent._childrenNeedSort = true;
    }

    /// <summary>
    /// Moves the object in its parent's drawing order to the place of <paramref name="stamp"/>, one of a
    /// block taken with <see cref="Scene.TakeSiblingStamps"/>: among its siblings it is drawn after every
    /// object of a smaller stamp. A layout orders the objects it places so, within a block it keeps for them.
    /// </summary>
    public void SetSiblingStamp(long stamp)
    {
        CatchUpLayout();
        if (Parent is null)
        {
            return;
        }

        Scene.Reordered(this);
        _siblingStamp = stamp;
        Parent._childrenNeedSort = true;
    }

    /// <summary>Makes room for this many children at once, for a parent about to be given many (a table's cards).</summary>
    public void EnsureChildCapacity(int capacity) => (_children ??= []).EnsureCapacity(capacity);

    public void SetParent(ScreenObject? parent)
    {
        if (Parent == parent)
        {
            return;
        }

        CatchUpLayout();
        Scene.PlacementWatch.Restructured();
        var wasActive = ActiveInHierarchy;
        Scene.Pointers.Restructured();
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
        if (active)
        {
            Scene.Pointers.Shown(this);
        }

        Scene.OnActiveChanged(this, wasActive);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        var grown = new Component[_components.Length + 1];
        _components.CopyTo(grown);
        grown[^1] = component;
        _components = grown;
        Scene.Pointers.MayCatch(this);
        Scene.Pointers.Resized(this);
        Scene.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of kind <typeparamref name="T"/>. Owed components are made only when none of those already made is one.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        var found = FirstMade<T>(0);
        if (found is null && _componentsOwed)
        {
            var made = _components.Length;
            CatchUpComponents();
            found = FirstMade<T>(made);
        }

        return found;
    }

    /// <summary>
    /// Records that <paramref name="maker"/>, a component of this object, will add further components when
    /// they are first asked for, rather than now. They come after the components the object has then.
    /// </summary>
    public void OweComponents(IComponentsOnDemand maker)
    {
        if (maker is not Component c || c.GameObject != this)
        {
            throw new ArgumentException("Only a component of this object can owe it components.", nameof(maker));
        }

        _componentsOwed = true;

        // The pointer index asks every active object once, and so makes its owed components; these are new.
        Scene.Pointers.Restructured();
    }

    /// <summary>
    /// Makes the owed components now. One with no Start of its own counts as started if its maker has had
    /// its Start, as it would have been, made together with the maker; any other has its Start as usual.
    /// </summary>
    public void CatchUpComponents()
    {
        if (!_componentsOwed)
        {
            return;
        }

        _componentsOwed = false;
        var count = _components.Length;
        for (var i = 0; i < count; i++)
        {
            if (_components[i] is IComponentsOnDemand maker)
            {
                var made = _components.Length;
                maker.AddComponentsOnDemand();
                for (var k = made; k < _components.Length; k++)
                {
                    Scene.MadeWith(_components[k], _components[i]);
                }
            }
        }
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

    /// <summary>Whether the object has been destroyed (<see cref="Destroy"/>).</summary>
    public bool Destroyed { get; internal set; }

    /// <summary>
    /// From the object's own units to the layout frame: its scale, then its turn (z, counter-clockwise),
    /// then its position, and the same for every parent up to the root.
    /// </summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            CatchUpLayout();
            return WorldMatrix(this);
        }
    }

    /// <summary>Where the object's origin lies in the layout frame.</summary>
    public Vector2 WorldPosition => LocalToWorld.Translation;

    /// <summary>The object's scale times those of all its parents.</summary>
    public Vector2 WorldScale
    {
        get
        {
            var s = Vector2.One;
            for (var o = this; o is not null; o = o.Parent)
            {
                s *= new Vector2(o.LocalScale.X, o.LocalScale.Y);
            }

            return s;
        }
    }

    /// <summary>
    /// The axis-aligned box in the layout frame that the object covers: its image's size (or its
    /// button's, where it has no image), turned and scaled with it. False for an object of no size.
    /// </summary>
    public bool TryGetBox(out Box2 box) => TryGetBox(LocalToWorld, out box);

    internal bool TryGetBox(in Matrix3x2 world, out Box2 box)
    {
        var size = ImageSize();
        if (size == Vector2.Zero && GetComponent<Button>() is { } button)
        {
            size = new Vector2(button.Width, button.Height);
        }

        if (size == Vector2.Zero && GetComponent<TextInput>() is { } field)
        {
            size = new Vector2(field.Width, field.Height);
        }

        if (size.X <= 0 || size.Y <= 0)
        {
            box = default;
            return false;
        }

        box = Box2.Around(size, world);
        return true;
    }

    /// <summary>
    /// The object's transform to the layout frame given its parent's (none for a root), with any owed
    /// layout already in place: its own matrix times its parent's. The hit test walks down the tree
    /// with it; <see cref="LocalToWorld"/> multiplies in the same order, so both give the same box.
    /// </summary>
    internal Matrix3x2 WorldUnder(in Matrix3x2 parentWorld) => Parent is null ? LocalMatrix() : LocalMatrix() * parentWorld;

    /// <summary>Takes the object and everything under it out of the scene for good; their components get OnDestroy.</summary>
    public void Destroy()
    {
        if (Destroyed)
        {
            return;
        }

        CatchUpLayout();
        Scene.Destroy(this);
        if (Parent is not null)
        {
            Parent._children!.Remove(this);
            Parent = null;
        }
    }

    public override string ToString() => Name;

    /// <summary>The size of the object's first image: its own width and height, or its picture's where those are zero.</summary>
    internal Vector2 ImageSize()
    {
        return GetComponent<Image>() is { } image ? SizeOf(image) : Vector2.Zero;
    }

    /// <summary>The size of an image: its own width and height, or its picture's where those are zero.</summary>
    internal static Vector2 SizeOf(Image image)
    {
        if (image.Width > 0 && image.Height > 0)
        {
            return new Vector2(image.Width, image.Height);
        }

        return image.sprite is { } picture ? new Vector2(picture.Width, picture.Height) : Vector2.Zero;
    }

    /// <summary>Whether a press at <paramref name="layout"/> stops at this object: it lies inside its box and it has an image that catches the pointer, a button, a text field or a box collider.</summary>
    internal bool CatchesPointerAt(Vector2 layout, in Matrix3x2 world) =>
        CatchesPointer() && TryGetPointerBox(world, out var box) && box.Contains(layout);

    /// <summary>Whether the object stops the pointer where it lies: an enabled image that catches the pointer, a button, a text field or a box collider. Makes owed components.</summary>
    internal bool CatchesPointer()
    {
        CatchUpComponents();
        foreach (var c in _components)
        {
            if (c.Enabled && (c is Image { raycastTarget: true } or Button or TextInput or BoxCollider2D))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The box a catching object stops the pointer in: its first box collider's, else its own (<see cref="TryGetBox(in Matrix3x2, out Box2)"/>).</summary>
    internal bool TryGetPointerBox(in Matrix3x2 world, out Box2 box)
    {
        if (GetComponent<BoxCollider2D>() is { } collider && collider.TryGetBox(world, out box))
        {
            return true;
        }

        return TryGetBox(world, out box);
    }

    private T? FirstMade<T>(int from)
        where T : class
    {
        for (var i = from; i < _components.Length; i++)
        {
            if (_components[i] is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Puts children in stamp order by insertion: a layout that moves a few objects to the end each frame
    /// leaves the list nearly in order, where this costs little more than one pass. Stamps are unique.
    /// </summary>
    private static void SortByStamp(List<ScreenObject> children)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(children);
        for (var i = 1; i < span.Length; i++)
        {
            var x = span[i];
            var j = i - 1;
            while (j >= 0 && span[j]._siblingStamp > x._siblingStamp)
            {
                span[j + 1] = span[j];
                j--;
            }

            span[j + 1] = x;
        }
    }

    /// <summary>Scale, turn, then position; the caller has put any owed layout in place. An object that is not turned (most are) needs no sine.</summary>
    private static Matrix3x2 WorldMatrix(ScreenObject o) => o.Parent is { } parent ? o.LocalMatrix() * WorldMatrix(parent) : o.LocalMatrix();

    private Matrix3x2 LocalMatrix()
    {
        var p = _localPosition;
        var s = _localScale;
        if (_localEulerAngles.Z == 0)
        {
            return new Matrix3x2(s.X, 0, 0, s.Y, p.X, p.Y);
        }

        var angle = _localEulerAngles.Z;
        if (angle != _rotationAngle)
        {
            _rotation = Matrix3x2.CreateRotation(angle * (MathF.PI / 180f));
            _rotationAngle = angle;
        }

        return Matrix3x2.CreateScale(s.X, s.Y) * _rotation * Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    /// <summary>
    /// Puts in place what an owed layout sets on this object's name and pictures. The object's images call it
    /// before their picture is read or changed, and so does a component that keeps a picture of its own for
    /// the object until its image is made.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void CatchUpLayoutOfThis()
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
        parent._parentOfPlaced |= _placedByLayout;
        (parent._children ??= []).Add(this);
        _siblingStamp = Scene.NextSiblingStamp(this);
        parent._childrenNeedSort = true;
        Scene.Pointers.Restructured();
    }

    /// <summary>
    /// Before this object's own position, scale or angle is read, or its position or scale changed: an owed
    /// layout sets those only on the objects it places, and reads none of them, so for any other object
    /// the owed layout can wait.
    /// </summary>
    // A placed object's own moves are counted, so a layout can tell that none of its objects moved since it placed them.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Moved()
    {
        if (_placedByLayout)
        {
            Scene.PlacementWatch.Changed(this);
        }

        Scene.Pointers.Moved(this);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void CatchUpLayoutIfPlaced()
    {
        if (_placedByLayout && Scene.LayoutOwed)
        {
            Scene.CatchUpLayout();
        }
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
