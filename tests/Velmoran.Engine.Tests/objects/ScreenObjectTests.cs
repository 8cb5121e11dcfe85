/*
 * Exercises the object tree of a scene: sibling order, tag search, world rotation, moving between
 * roots and parents, and names joined on demand. Each test builds its own Scene on a fresh
 * Platform, so no state passes between them. Child order is the common thread, because the tag
 * search walks children in the same order that SetAsLastSibling changes.
 */
namespace Velmoran.Engine.Tests;

public sealed class ScreenObjectTests
{
    // Children a, b, c, d are made in that order; each step moves one to the end, "+x" makes a new child x.
    [Theory]
    [InlineData("", "a b c d")]
    [InlineData("b", "a c d b")]
    [InlineData("d", "a b c d")]
    [InlineData("a c", "b d a c")]
    [InlineData("b b", "a c d b")]
    [InlineData("a c a", "b d c a")]
    [InlineData("a +e", "b c d a e")]
    [InlineData("+e a", "b c d e a")]
    public void Children_are_drawn_in_creation_order_until_one_is_moved_last(string steps, string expected)
    {
        var scene = new Scene(new Platform());
        var parent = scene.CreateObject("parent");
        foreach (var name in new[] { "a", "b", "c", "d" })
        {
            scene.CreateObject(name, parent);
        }

        // Empty entries are dropped, so the "" row runs no steps and checks plain creation order.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step[0] == '+')
            {
                scene.CreateObject(step[1..], parent);
            }
            else
            {
                // For "a c a" the order goes a b c d, b c d a, b d a c, b d c a: a repeated move
                // counts again.
                parent.FindChild(step)!.SetAsLastSibling();
            }
        }

        Assert.Equal(expected, string.Join(' ', parent.Children));
        // Each child's own index must follow every move, including those of siblings that shifted
        // down to fill the gap.
        for (var i = 0; i < parent.Children.Count; i++)
        {
            Assert.Equal(i, parent.Children[i].SiblingIndex);
        }
    }

    [Fact]
    public void FindWithTag_searches_depth_first_in_drawing_order()
    {
        var scene = new Scene(new Platform());
        var first = scene.CreateObject("first");
        var x = scene.CreateObject("x", first);
        var deep = scene.CreateObject("deep", x);
        var y = scene.CreateObject("y", first);
        var second = scene.CreateObject("second");
        // y is nearer the root than deep, yet deep must win: the search goes down through x before
        // it reaches y. A breadth-first search would return y.
        deep.Tag = "t";
        y.Tag = "t";
        second.Tag = "t";
        first.Tag = "root";
        scene.CreateObject("late", second).Tag = "only-late";

        Assert.Same(deep, scene.FindWithTag("t"));
        Assert.Same(first, scene.FindWithTag("root"));
        Assert.Equal("late", scene.FindWithTag("only-late")?.Name);
        Assert.Null(scene.FindWithTag("none"));

        // The children of first are now y, x, so y is met before the search goes down to deep.
        x.SetAsLastSibling();
        Assert.Same(y, scene.FindWithTag("t"));
    }

    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(0f, 30f, 90f)]
    [InlineData(45f, 30f, 90f)]
    [InlineData(-120f, 200f, -15f)]
    public void SetWorldRotation_gives_the_requested_angle_on_screen_under_rotated_parents(float grandparentZ, float parentZ, float wanted)
    {
        var scene = new Scene(new Platform());
        var grandparent = scene.CreateObject("grandparent");
        var parent = scene.CreateObject("parent", grandparent);
        var obj = scene.CreateObject("obj", parent);
        grandparent.LocalEulerAngles = new(0, 0, grandparentZ);
        parent.LocalEulerAngles = new(0, 0, parentZ);

        obj.SetWorldRotation(10f, 20f, wanted);

        Assert.Equal(wanted, obj.WorldRotationZ, 0.001f);
        // The local angle is what remains after both ancestors, without wrapping: for -120, 200
        // and -15 it is -15 + 120 - 200 = -95.
        Assert.Equal(wanted - grandparentZ - parentZ, obj.LocalEulerAngles.Z, 0.001f);
        // X and Y are stored locally as given; only Z is corrected for the parents.
        Assert.Equal((10f, 20f), (obj.LocalEulerAngles.X, obj.LocalEulerAngles.Y));
        // Turning the child must leave its parent's angle alone.
        Assert.Equal(grandparentZ + parentZ, parent.WorldRotationZ, 0.001f);
    }

    [Fact]
    public void A_root_moved_under_a_parent_leaves_the_roots_and_comes_back_when_detached()
    {
        var scene = new Scene(new Platform());
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");

        b.SetParent(a);
        Assert.Equal([a], scene.Roots);

        b.SetParent(null);
        // Detaching puts b after a, at the end of the roots.
        Assert.Equal([a, b], scene.Roots);
        Assert.Empty(a.Children);
    }

    [Fact]
    public void A_name_made_of_parts_is_joined_when_read_again_after_the_parts_change_and_a_set_name_replaces_it()
    {
        var obj = new Scene(new Platform()).CreateObject("Card");
        var parts = new CountedParts { Seat = 1 };

        obj.NameFrom(parts);
        obj.NameFrom(parts);
        // Handing over the parts, even twice, joins nothing; the work waits for the first read.
        Assert.Equal(0, parts.Joins);
        Assert.Same(parts, obj.NameParts);
        Assert.Equal("Card-P1", obj.Name);
        Assert.Equal("Card-P1", obj.ToString());
        // Name and ToString were both read, but they share one joined string.
        Assert.Equal(1, parts.Joins);

        parts.Seat = 2;
        // Passing the same parts object again marks the joined name as stale, so the next read
        // joins once more.
        obj.NameFrom(parts);
        Assert.Equal("Card-P2", obj.Name);
        Assert.Equal(2, parts.Joins);

        obj.Name = "Plain";
        // A set name drops the parts, so the read below returns "Plain" and the join count stays
        // at 2.
        Assert.Null(obj.NameParts);
        Assert.Equal("Plain", obj.Name);
        Assert.Equal(2, parts.Joins);
    }

    private sealed class CountedParts : INameParts
    {
        public int Seat { get; set; }

        public int Joins { get; private set; }

        public string JoinName()
        {
            Joins++;
            return "Card-P" + Seat;
        }
    }
}
