/*
 * Checks two promises of a scene: what its placement watch reports after changes, and how sibling
 * stamps order children. A watch begins with Start, which hands back a value; that value later
 * goes to AtMostOneChanged, which answers whether the watch still holds and names the one placed
 * object that changed. The theory runs one action between those two calls. The second test takes a
 * block of stamps, gives them out in mixed order and reads the order back from the parent's
 * children.
 */
using System.Numerics;

namespace Velmoran.Engine.Tests;

public sealed class PlacementWatchTests
{
    // Two placed cards and a plate that no layout places, under one parent. Each case does one thing after
    // the watch started, and tells whether the watch still holds and which one placed object it names.
    [Theory]
    [InlineData("nothing", true, null)]
    [InlineData("move first", true, "first")]
    [InlineData("move first twice", true, "first")]
    [InlineData("scale first", true, "first")]
    [InlineData("turn first", true, "first")]
    [InlineData("first last", true, "first")]
    [InlineData("move first, first last", true, "first")]
    [InlineData("stamp first", true, "first")]
    [InlineData("set first where it is", true, null)]
    [InlineData("move first and second", false, null)]
    [InlineData("move plate", true, null)]
    [InlineData("plate last", false, null)]
    [InlineData("make object", false, null)]
    [InlineData("reparent first", false, null)]
    [InlineData("destroy plate", false, null)]
    [InlineData("unplace first", false, null)]
    [InlineData("take stamps", false, null)]
    [InlineData("watch again", false, null)]
    public void The_watch_holds_while_at_most_one_placed_object_changed_and_nothing_else(string action, bool holds, string? only)
    {
        var scene = new Scene(new Platform());
        var cards = scene.CreateObject("cards");
        var first = scene.CreateObject("first", cards);
        var second = scene.CreateObject("second", cards);
        var plate = scene.CreateObject("plate", cards);
        // Both flags are set before the watch starts, because a change of PlacedByLayout under a
        // running watch ends it, as "unplace first" shows.
        first.PlacedByLayout = true;
        second.PlacedByLayout = true;
        var watch = scene.PlacementWatch.Start();

        switch (action)
        {
            case "nothing":
                break;
            case "move first":
                first.LocalPosition = new Vector3(1, 2, 0);
                break;
            case "move first twice":
                // Two changes of the same object still count as one changed object, so the watch
                // holds and names it.
                first.LocalPosition = new Vector3(1, 2, 0);
                first.LocalPosition = new Vector3(3, 2, 0);
                break;
            case "scale first":
                first.LocalScale = new Vector3(2, 2, 1);
                break;
            case "turn first":
                first.LocalEulerAngles = new Vector3(0, 0, 10);
                break;
            case "first last":
                first.SetAsLastSibling();
                break;
            case "move first, first last":
                first.LocalPosition = new Vector3(1, 2, 0);
                first.SetAsLastSibling();
                break;
            case "stamp first":
                // Writing the stamp the object already has is still reported as a change, unlike
                // writing the position it already has, which leaves the watch with no object to
                // name.
                first.SetSiblingStamp(first.SiblingStamp);
                break;
            case "set first where it is":
                first.LocalPosition = first.LocalPosition;
                break;
            case "move first and second":
                first.LocalPosition = new Vector3(1, 2, 0);
                second.LocalPosition = new Vector3(1, 2, 0);
                break;
            case "move plate":
                // A move of an object no layout places goes unreported, while a new place among
                // its siblings ends the watch, as the next case shows.
                plate.LocalPosition = new Vector3(1, 2, 0);
                break;
            case "plate last":
                plate.SetAsLastSibling();
                break;
            case "make object":
                scene.CreateObject("new", cards);
                break;
            case "reparent first":
                first.SetParent(plate);
                break;
            case "destroy plate":
                plate.Destroy();
                break;
            case "unplace first":
                first.PlacedByLayout = false;
                break;
            case "take stamps":
                // Taking a block ends the watch even though no object has been given a stamp from
                // it yet.
                scene.TakeSiblingStamps(3);
                break;
            case "watch again":
                // A second Start makes the value from the first one stale, so asking with the old
                // value gives false.
                scene.PlacementWatch.Start();
                break;
        }

        Assert.Equal(holds, scene.PlacementWatch.AtMostOneChanged(watch, out var changed));
        // The named object is compared just when the watch holds; after a false answer the out
        // value is not looked at.
        if (holds)
        {
            Assert.Equal(only, changed?.Name);
        }
    }

    [Fact]
    public void Stamps_from_a_block_order_siblings_by_their_place_in_it_and_later_stamps_come_after()
    {
        var scene = new Scene(new Platform());
        var parent = scene.CreateObject("parent");
        var a = scene.CreateObject("a", parent);
        var b = scene.CreateObject("b", parent);
        var c = scene.CreateObject("c", parent);
        // The block runs from first to first + 9, ten stamps in all.
        var first = scene.TakeSiblingStamps(10);

        // The stamps are given out of creation order: b has first, a has first + 5 and c has first
        // + 9, so the children read b a c. Gaps between the stamps do no harm.
        c.SetSiblingStamp(first + 9);
        a.SetSiblingStamp(first + 5);
        b.SetSiblingStamp(first);
        Assert.Equal("b a c", string.Join(' ', parent.Children.Select(o => o.Name)));
        Assert.Equal(first + 9, scene.SiblingStampsTaken);

        // The next stamp lies after the whole block, so b passes even c, which holds the block's
        // last one.
        b.SetAsLastSibling();
        Assert.Equal("a c b", string.Join(' ', parent.Children.Select(o => o.Name)));
    }
}
