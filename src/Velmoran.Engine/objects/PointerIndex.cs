using System.Numerics;

namespace Velmoran.Engine;

/// <summary>
/// Where the objects that catch the pointer lie, kept with the layout, so that finding the topmost one
/// under a point looks at the few objects whose boxes reach near it rather than walking the whole tree.
/// </summary>
/// <remarks>
/// The index holds the objects of the tree when it was built, hidden ones too (each with its world
/// transform, worked out down the tree exactly as the walk does, so the boxes agree to the bit) and, for
/// those that caught the pointer, their boxes in a grid of cells over the layout frame. An object is
/// asked whether it catches the pointer once it is active, as the walk would ask it: at the build, or at
/// the first look-up after it (or a hidden parent) is shown. A look-up takes the catchers of
/// the point's cell whose boxes hold it, keeps those that are still active and still catch, and gives the
/// one the walk would meet first (later drawn before earlier, a child before its parent), read off the tree
/// as it is now. So a change of drawing order, an object shown again or hidden, or a catcher switched off
/// needs nothing of the index, and nor does showing an object the index holds.
///
/// A change of an object's placement or of one of its sizes (<see cref="Moved"/>) has that object's part
/// of the tree worked out again at the next look-up. Only what could bring in an object the index does not
/// hold has it built anew (<see cref="Restructured"/>, <see cref="MayCatch"/>): a new object, a change of
/// parent, an object that starts to catch.
/// </remarks>
internal sealed class PointerIndex(Scene scene)
{
    private const float FrameLeft = -960f;
    private const float FrameBottom = -540f;
    private const float FrameRight = 960f;
    private const float FrameTop = 540f;
    // Cells of a few cards' size: a card the layout moves stays in its cells more often than in smaller
    // ones, and a look-up still meets only a few dozen boxes. The last row reaches past the frame.
    private const float CellSize = 240f;
    private const int Columns = 8;
    private const int Rows = 5;
    private const int CellCount = Columns * Rows;

    // Plain arrays, reached by reference: the layout moves a dozen cards between look-ups, and each is
    // followed with no copy of its node or its catcher.
    private ScreenObject[] _nodes = [];
    private Node[] _nodeData = [];
    private int _nodeCount;
    private Catcher[] _catchers = [];
    private int _catcherCount;

    // Each cell's catchers, and where each catcher stands in each cell it is in, so that it leaves a cell
    // without a search.
    private readonly int[][] _cells = CreateCells();
    private readonly int[] _cellCounts = new int[CellCount];
    private int[] _placeInCell = [];
    private readonly List<int> _moved = [];
    private readonly List<int> _shown = [];
    private readonly List<int> _found = [];
    private int _manyColliders;
    private bool _built;
    private bool _building;
    private bool _changedWhileBuilding;

    /// <summary>Something the index may not hold came into the tree (a new object, a new parent): built anew when next asked.</summary>
    public void Restructured()
    {
        if (_building)
        {
            _changedWhileBuilding = true;
        }
        else if (_built)
        {
            _built = false;
            _moved.Clear();
            _shown.Clear();
        }
    }

    /// <summary><paramref name="obj"/> was shown: the index is built anew only if it did not hold the object; one it holds that was never active is asked at the next look-up.</summary>
    public void Shown(ScreenObject obj)
    {
        if (_building || !Holds(obj))
        {
            Restructured();
        }
        else if (!_nodeData[obj.PointerSlot].Asked && !_shown.Contains(obj.PointerSlot))
        {
            _shown.Add(obj.PointerSlot);
        }
    }

    /// <summary>One of <paramref name="obj"/>'s components may now catch the pointer: built anew unless the index holds the object as a catcher already, or holds it not yet asked.</summary>
    public void MayCatch(ScreenObject obj)
    {
        if (_building || !Holds(obj) || (_nodeData[obj.PointerSlot] is { Asked: true, Catcher: < 0 }))
        {
            Restructured();
        }
    }

    /// <summary>The placement of <paramref name="obj"/> or the size of one of its parts changed: its part of the tree is worked out again when next asked.</summary>
    public void Moved(ScreenObject obj)
    {
        if (_building)
        {
            _changedWhileBuilding = true;
            return;
        }

        if (!_built || !Holds(obj))
        {
            return;
        }

        var slot = obj.PointerSlot;
        ref var node = ref _nodeData[slot];
        if (node.Moved)
        {
            return;
        }

        node.Moved = true;
        _moved.Add(slot);
    }

    /// <summary>A size one of <paramref name="obj"/>'s components gives it changed, or it was given a component: its box is worked out afresh when next asked.</summary>
    public void Resized(ScreenObject obj)
    {
        if (!_building && Holds(obj) && _nodeData[obj.PointerSlot].Catcher is >= 0 and var catcher)
        {
            _catchers[catcher].SizeKnown = false;
        }

        Moved(obj);
    }

    /// <summary>The topmost active object under <paramref name="layout"/> that catches the pointer; null when there is none. Any owed layout is in place.</summary>
    public ScreenObject? TopmostCatcherAt(Vector2 layout)
    {
        BringUpToDate();
        _found.Clear();
        if (layout.X >= FrameLeft && layout.X <= FrameRight && layout.Y >= FrameBottom && layout.Y <= FrameTop)
        {
            var cell = (Row(layout.Y) * Columns) + Column(layout.X);
            foreach (var c in _cells[cell].AsSpan(0, _cellCounts[cell]))
            {
                if (_catchers[c].Box.Contains(layout))
                {
                    _found.Add(c);
                }
            }
        }
        else
        {
            // Outside the frame (a pointer over a window's bars): every catcher.
            for (var c = 0; c < _catcherCount; c++)
            {
                ref readonly var catcher = ref _catchers[c];
                if (catcher.HasBox && catcher.Box.Contains(layout))
                {
                    _found.Add(c);
                }
            }
        }

        ScreenObject? best = null;
        foreach (var c in _found)
        {
            var obj = _nodes[_catchers[c].Slot];
            if (obj.Destroyed || !obj.ActiveInHierarchy || !obj.CatchesPointer())
            {
                continue;
            }

            if (best is null || MetFirst(obj, best))
            {
                best = obj;
            }
        }

        return best;
    }

    /// <summary>
    /// Every enabled box collider of an active object whose box overlaps <paramref name="box"/>, in the order
    /// of the walk (topmost first, an object's colliders in its order); false, with nothing found, where the
    /// index cannot tell and the walk must: a box reaching outside the frame, or an object of more than one
    /// box collider. Any owed layout is in place.
    /// </summary>
    /// <remarks>
    /// Every object with an enabled collider catches the pointer, and with one collider its catcher's box is
    /// that collider's, so the catchers in the cells the box reaches whose boxes overlap it are all there are.
    /// </remarks>
    public bool TryOverlaps(Box2 box, List<BoxCollider2D> results)
    {
        results.Clear();
        if (!(box.Min.X >= FrameLeft && box.Max.X <= FrameRight && box.Min.Y >= FrameBottom && box.Max.Y <= FrameTop))
        {
            return false;
        }

        BringUpToDate();
        if (!_built || _manyColliders > 0)
        {
            return false;
        }

        _found.Clear();
        Reaches(box, out var c0, out var r0, out var c1, out var r1);
        for (var r = r0; r <= r1; r++)
        {
            for (var col = c0; col <= c1; col++)
            {
                var cell = (r * Columns) + col;
                foreach (var c in _cells[cell].AsSpan(0, _cellCounts[cell]))
                {
                    if (_catchers[c].Box.Overlaps(box) && !_found.Contains(c))
                    {
                        var obj = _nodes[_catchers[c].Slot];
                        if (!obj.Destroyed && obj.ActiveInHierarchy)
                        {
                            _found.Add(c);
                        }
                    }
                }
            }
        }

        // In the walk's order: by insertion, as there are few.
        for (var i = 1; i < _found.Count; i++)
        {
            var x = _found[i];
            var j = i - 1;
            while (j >= 0 && MetFirst(_nodes[_catchers[x].Slot], _nodes[_catchers[_found[j]].Slot]))
            {
                _found[j + 1] = _found[j];
                j--;
            }

            _found[j + 1] = x;
        }

        foreach (var c in _found)
        {
            var slot = _catchers[c].Slot;
            foreach (var component in _nodes[slot].ComponentList)
            {
                if (component is BoxCollider2D { Enabled: true } collider && collider.TryGetBox(_nodeData[slot].World, out var b) && b.Overlaps(box))
                {
                    results.Add(collider);
                }
            }
        }

        return true;
    }

    /// <summary>Builds the index if it is not built, else follows the moves and asks the objects shown since the last look-up.</summary>
    private void BringUpToDate()
    {
        if (!_built)
        {
            Build();
            return;
        }

        if (_moved.Count > 0)
        {
            FollowMoves();
        }

        if (_shown.Count > 0)
        {
            AskShown();
        }
    }

    /// <summary>
    /// Whether the hit test's walk meets <paramref name="a"/> before <paramref name="b"/>: it takes the roots
    /// and every object's children last drawn first, and an object after its children.
    /// </summary>
    internal bool MetFirst(ScreenObject a, ScreenObject b)
    {
        var depthA = Depth(a);
        var depthB = Depth(b);
        var x = a;
        var y = b;
        while (depthA > depthB)
        {
            x = x.Parent!;
            depthA--;
        }

        while (depthB > depthA)
        {
            y = y.Parent!;
            depthB--;
        }

        if (x == y)
        {
            // One lies under the other: the one further down is met first.
            return Depth(a) > Depth(b);
        }

        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        return x.Parent is null
            ? IndexOfRoot(x) > IndexOfRoot(y)
            : x.SiblingStamp > y.SiblingStamp;
    }

    private static int Depth(ScreenObject obj)
    {
        var depth = 0;
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            depth++;
        }

        return depth;
    }

    private int IndexOfRoot(ScreenObject root)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i] == root)
            {
                return i;
            }
        }

        return -1;
    }

    private static int[][] CreateCells()
    {
        var cells = new int[CellCount][];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = new int[16];
        }

        return cells;
    }

    // Monotonic in the coordinate, so a box from a to b reaches every cell a point between them falls in.
    private static int Column(float x) => (int)Math.Clamp(MathF.Floor((x - FrameLeft) / CellSize), 0f, Columns - 1);

    private static int Row(float y) => (int)Math.Clamp(MathF.Floor((y - FrameBottom) / CellSize), 0f, Rows - 1);

    private bool Holds(ScreenObject obj) => _built && (uint)obj.PointerSlot < (uint)_nodeCount && ReferenceEquals(_nodes[obj.PointerSlot], obj);

    /// <summary>
    /// Builds the index; again when building changed the scene (a catcher test makes an object's owed
    /// components, whose hooks run then), until a pass changes nothing. A scene that changes at every pass
    /// is built anew at every look-up, as the walk would see it anew.
    /// </summary>
    private void Build()
    {
        for (var pass = 0; pass < 3; pass++)
        {
            _building = true;
            _changedWhileBuilding = false;
            try
            {
                BuildOnce();
            }
            finally
            {
                _building = false;
            }

            if (!_changedWhileBuilding)
            {
                _built = true;
                return;
            }
        }

        _built = false;
    }

    private void BuildOnce()
    {
        Array.Clear(_nodes, 0, _nodeCount);
        _nodeCount = 0;
        Array.Clear(_catchers, 0, _catcherCount);
        _catcherCount = 0;
        _moved.Clear();
        _shown.Clear();
        _manyColliders = 0;
        Array.Clear(_cellCounts);

        var roots = scene.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            Visit(roots[i], -1, Matrix3x2.Identity, true);
        }

        for (var c = 0; c < _catcherCount; c++)
        {
            AddToCells(c, _catchers[c].Cells);
        }
    }

    /// <summary>
    /// Takes in an object and its children, in the order and with the arithmetic of the walk; an active one
    /// (<paramref name="shown"/> and its own flag) is asked whether it catches the pointer, after its children
    /// as the walk asks.
    /// </summary>
    private void Visit(ScreenObject obj, int parent, in Matrix3x2 parentWorld, bool shown)
    {
        shown &= obj.ActiveSelf;
        var slot = _nodeCount;
        var world = obj.WorldUnder(parentWorld);
        if (slot == _nodes.Length)
        {
            Array.Resize(ref _nodes, Math.Max(64, 2 * slot));
            Array.Resize(ref _nodeData, _nodes.Length);
        }

        _nodes[slot] = obj;
        _nodeData[slot] = new Node { Parent = parent, Catcher = -1, World = world, Asked = shown };
        _nodeCount++;
        obj.PointerSlot = slot;
        if (obj.SortedChildren is { } children)
        {
            for (var i = children.Count - 1; i >= 0; i--)
            {
                Visit(children[i], slot, world, shown);
            }
        }

        var catcher = -1;
        if (shown && obj.CatchesPointer())
        {
            catcher = AddCatcher(obj, slot, world);
        }

        ref var node = ref _nodeData[slot];
        node.End = _nodeCount;
        node.Catcher = catcher;
    }

    /// <summary>
    /// Asks the objects under those shown since the last look-up that are active now and were never asked,
    /// in the order of the walk; built anew if asking changed the scene. One still under a hidden parent
    /// waits for a later look-up.
    /// </summary>
    private void AskShown()
    {
        _building = true;
        _changedWhileBuilding = false;
        try
        {
            for (var i = 0; i < _shown.Count; i++)
            {
                var obj = _nodes[_shown[i]];
                if (!obj.Destroyed && obj.ActiveInHierarchy)
                {
                    Ask(obj);
                    _shown[i] = _shown[^1];
                    _shown.RemoveAt(_shown.Count - 1);
                    i--;
                }
            }
        }
        finally
        {
            _building = false;
        }

        if (_changedWhileBuilding)
        {
            _built = false;
            Build();
        }
    }

    private int AddCatcher(ScreenObject obj, int slot, in Matrix3x2 world)
    {
        var at = _catcherCount;
        if (at == _catchers.Length)
        {
            Array.Resize(ref _catchers, Math.Max(32, 2 * at));
            Array.Resize(ref _placeInCell, _catchers.Length * CellCount);
        }

        ref var catcher = ref _catchers[at];
        catcher = new Catcher { Slot = slot };
        var hasBox = PointerBox(obj, world, ref catcher, out var box, out var many);
        _manyColliders += many ? 1 : 0;
        catcher.HasBox = hasBox;
        catcher.Box = box;
        catcher.ManyColliders = many;
        catcher.Cells = hasBox ? CellsOf(box) : Cells.None;
        _catcherCount++;
        return at;
    }

    /// <summary>
    /// The object's box for the pointer, as <see cref="ScreenObject.TryGetPointerBox"/> gives it, and whether
    /// it has more than one box collider: one pass over its components when it has a collider made, as a
    /// card on the table does once it has been looked up.
    /// </summary>
    /// <remarks>
    /// The collider found is kept with the catcher together with the row of components it was found in: an
    /// object's row is replaced whenever a component is added, so while the row is the same so is its first
    /// box collider and how many it has.
    /// </remarks>
    private static bool PointerBox(ScreenObject obj, in Matrix3x2 world, ref Catcher catcher, out Box2 box, out bool manyColliders)
    {
        var components = obj.ComponentsMadeSoFar;
        if (catcher.Collider is { } known && ReferenceEquals(components, catcher.ColliderAmong))
        {
            manyColliders = catcher.ManyColliders;
            if (catcher.SizeKnown)
            {
                box = Box2.Around(catcher.Size, world);
                return true;
            }

            // As the collider takes it: its own size, else that of the object's first image.
            var size = known.Size;
            if (size == Vector2.Zero && catcher.Image is { } image)
            {
                size = ScreenObject.SizeOf(image);
            }

            if (size != Vector2.Zero)
            {
                catcher.Size = size;
                catcher.SizeKnown = true;
                box = Box2.Around(size, world);
                return true;
            }

            return known.TryGetBox(world, out box) || obj.TryGetBox(world, out box);
        }

        catcher.SizeKnown = false;
        catcher.Collider = null;
        catcher.ColliderAmong = null;
        catcher.Image = null;
        BoxCollider2D? first = null;
        Image? firstImage = null;
        var colliders = 0;
        foreach (var c in components)
        {
            if (c is BoxCollider2D collider)
            {
                first ??= collider;
                colliders++;
            }
            else if (c is Image img)
            {
                firstImage ??= img;
            }
        }

        if (first is null)
        {
            // Asking for the collider may make the object's owed components, and one of them may be one.
            var hasBox = obj.TryGetPointerBox(world, out box);
            manyColliders = HasManyColliders(obj);
            return hasBox;
        }

        manyColliders = colliders > 1;
        catcher.Collider = first;
        catcher.ColliderAmong = components;
        catcher.Image = firstImage;
        return first.TryGetBox(world, out box) || obj.TryGetBox(world, out box);
    }

    private static bool HasManyColliders(ScreenObject obj)
    {
        var count = 0;
        foreach (var c in obj.ComponentsMadeSoFar)
        {
            count += c is BoxCollider2D ? 1 : 0;
        }

        return count > 1;
    }

    private void Ask(ScreenObject obj)
    {
        if (!obj.ActiveSelf || !Holds(obj))
        {
            return;
        }

        if (obj.SortedChildren is { } children)
        {
            for (var i = children.Count - 1; i >= 0; i--)
            {
                Ask(children[i]);
            }
        }

        var slot = obj.PointerSlot;
        if (_nodeData[slot].Asked)
        {
            return;
        }

        var catcher = -1;
        if (obj.CatchesPointer())
        {
            catcher = AddCatcher(obj, slot, _nodeData[slot].World);
            AddToCells(catcher, _catchers[catcher].Cells);
        }

        ref var node = ref _nodeData[slot];
        node.Catcher = catcher;
        node.Asked = true;
    }

    /// <summary>Works out again the transforms and boxes under every moved object, and moves their catchers between cells.</summary>
    private void FollowMoves()
    {
        // Parents come before their children in the slots, so a subtree is followed from its top down.
        var nodes = _nodeData;
        foreach (var moved in _moved)
        {
            var end = nodes[moved].End;
            for (var slot = moved; slot < end; slot++)
            {
                ref var node = ref nodes[slot];
                var obj = _nodes[slot];
                node.World = node.Parent < 0 ? obj.WorldUnder(Matrix3x2.Identity) : obj.WorldUnder(nodes[node.Parent].World);
                node.Moved = false;
                if (node.Catcher >= 0)
                {
                    ref var catcher = ref _catchers[node.Catcher];
                    var wasMany = catcher.ManyColliders;
                    var hasBox = PointerBox(obj, node.World, ref catcher, out var box, out var many);
                    _manyColliders += (many ? 1 : 0) - (wasMany ? 1 : 0);
                    var cells = hasBox ? CellsOf(box) : Cells.None;
                    var oldCells = catcher.Cells;
                    catcher.HasBox = hasBox;
                    catcher.Box = box;
                    catcher.ManyColliders = many;
                    catcher.Cells = cells;
                    if (cells == oldCells)
                    {
                        // Most moves of the layout stay within the cells the box was in.
                        continue;
                    }

                    RemoveFromCells(node.Catcher, oldCells);
                    AddToCells(node.Catcher, cells);
                }
            }
        }

        _moved.Clear();
    }

    private void AddToCells(int catcher, Cells cells)
    {
        var places = _placeInCell.AsSpan(catcher * CellCount, CellCount);
        for (var r = cells.R0; r <= cells.R1; r++)
        {
            for (var c = cells.C0; c <= cells.C1; c++)
            {
                var cell = (r * Columns) + c;
                var count = _cellCounts[cell];
                if (count == _cells[cell].Length)
                {
                    Array.Resize(ref _cells[cell], 2 * count);
                }

                _cells[cell][count] = catcher;
                _cellCounts[cell] = count + 1;
                places[cell] = count;
            }
        }
    }

    private void RemoveFromCells(int catcher, Cells cells)
    {
        for (var r = cells.R0; r <= cells.R1; r++)
        {
            for (var c = cells.C0; c <= cells.C1; c++)
            {
                // A cell's order does not matter: the look-up orders what it finds. The last one takes the
                // place of the one that leaves.
                var cell = (r * Columns) + c;
                var at = _placeInCell[(catcher * CellCount) + cell];
                var last = --_cellCounts[cell];
                var other = _cells[cell][last];
                _cells[cell][at] = other;
                _placeInCell[(other * CellCount) + cell] = at;
            }
        }
    }

    private static Cells CellsOf(Box2 box) => Reaches(box, out var c0, out var r0, out var c1, out var r1) ? new Cells(c0, r0, c1, r1) : Cells.None;

    /// <summary>The cells a box reaches into; false for a box that no point of the frame lies in.</summary>
    private static bool Reaches(Box2 box, out int c0, out int r0, out int c1, out int r1)
    {
        c0 = r0 = c1 = r1 = 0;
        if (!(box.Min.X <= FrameRight && box.Max.X >= FrameLeft && box.Min.Y <= FrameTop && box.Max.Y >= FrameBottom))
        {
            // Also a box with a NaN corner, which holds no point.
            return false;
        }

        c0 = Column(box.Min.X);
        c1 = Column(box.Max.X);
        r0 = Row(box.Min.Y);
        r1 = Row(box.Max.Y);
        return true;
    }

    // Parent: the parent's slot; -1 for a root. End: the slot after the object's last descendant.
    // Catcher: the object's place among the catchers; -1 when it caught nothing when it was asked.
    // World: the object's transform to the layout frame when last seen. Moved: whether the object moved
    // since its box was last put in the grid. Asked: whether the object was active at some look-up since
    // the build, and so asked whether it catches.
    private struct Node
    {
        public int Parent;
        public int End;
        public int Catcher;
        public Matrix3x2 World;
        public bool Moved;
        public bool Asked;
    }

    // Slot: the catcher's object's slot among the nodes. HasBox: false for a catcher of no size, which no
    // point is in. Box: the catcher's box in the layout frame. ManyColliders: whether the object has more
    // than one box collider. Cells: the cells its box is in. Collider and Image: the object's first box
    // collider and first image, as found among the row of components ColliderAmong. Size: the size the
    // collider gave the box, while SizeKnown (until a component of the object tells of a new size).
    private struct Catcher
    {
        public int Slot;
        public bool HasBox;
        public Box2 Box;
        public bool ManyColliders;
        public Cells Cells;
        public BoxCollider2D? Collider;
        public Component[]? ColliderAmong;
        public Image? Image;
        public Vector2 Size;
        public bool SizeKnown;
    }

    /// <summary>Columns <paramref name="C0"/> to <paramref name="C1"/> of rows <paramref name="R0"/> to <paramref name="R1"/>.</summary>
    private readonly record struct Cells(int C0, int R0, int C1, int R1)
    {
        /// <summary>No cell: a box of no size, or one outside the frame.</summary>
        public static Cells None => new(0, 0, -1, -1);
    }
}
