/*
 * Checks when a scene puts an owed layout in place: before an access that the layout could affect
 * or be affected by, and not before others. Each test builds its objects, marks the cards with
 * PlacedByLayout, hands a SwapLayout to OweLayout and then touches one thing. SwapLayout counts
 * its runs in Placed, which tells whether that access made the scene catch up.
 */
using System.Numerics;

namespace Velmoran.Engine.Tests;

public sealed class DeferredLayoutTests
{
    // A table with two placed cards under "cards", beside it a plate (with a label) that no layout places.
    // Each case does one thing while a layout is owed and tells whether the layout had to be put in place first.
    [Theory]
    [InlineData("read card position", true)]
    [InlineData("set card position", true)]
    [InlineData("read card scale", true)]
    [InlineData("read card angle", true)]
    [InlineData("read card place on screen", true)]
    [InlineData("read card order", true)]
    [InlineData("card last", true)]
    [InlineData("turn the cards' parent", true)]
    [InlineData("plate last", true)]
    [InlineData("move plate under cards", true)]
    [InlineData("read plate place on screen", true)]
    [InlineData("turn plate", true)]
    [InlineData("read plate position", false)]
    [InlineData("set plate position", false)]
    [InlineData("set plate scale", false)]
    [InlineData("read plate angle", false)]
    [InlineData("read plate children", false)]
    [InlineData("read cards' parent position", false)]
    public void An_owed_layout_waits_only_for_what_it_places(string action, bool placesFirst)
    {
        var scene = new Scene(new Platform());
        var table = scene.CreateObject("table");
        var cards = scene.CreateObject("cards", table);
        var first = scene.CreateObject("first", cards);
        var second = scene.CreateObject("second", cards);
        first.PlacedByLayout = true;
        second.PlacedByLayout = true;
        var plate = scene.CreateObject("plate", table);
        scene.CreateObject("label", plate);
        var layout = new SwapLayout(first, second);
        // Owed only once the tree is built, so that none of the set-up above can use the layout up
        // before the action.
        scene.OweLayout(layout);

        // Only picks the action; the scene is not touched until act is called. Reads are discarded
        // because the getter itself is what may run the layout. An unknown name throws, so a
        // mistyped case cannot pass as one that did nothing.
        Action act = action switch
        {
            "read card position" => () => _ = second.LocalPosition,
            "set card position" => () => second.LocalPosition = Vector3.One,
            "read card scale" => () => _ = first.LocalScale,
            "read card angle" => () => _ = first.LocalEulerAngles,
            "read card place on screen" => () => _ = first.WorldPosition,
            "read card order" => () => _ = first.SiblingIndex,
            "card last" => () => second.SetAsLastSibling(),
            "turn the cards' parent" => () => cards.LocalEulerAngles = new Vector3(0, 0, 90),
            "plate last" => () => plate.SetAsLastSibling(),
            "move plate under cards" => () => plate.SetParent(cards),
            "read plate place on screen" => () => _ = plate.WorldPosition,
            "turn plate" => () => plate.LocalEulerAngles = new Vector3(0, 0, 5),
            "read plate position" => () => _ = plate.LocalPosition,
            "set plate position" => () => plate.LocalPosition = new Vector3(3, 4, 0),
            "set plate scale" => () => plate.LocalScale = new Vector3(2, 2, 1),
            "read plate angle" => () => _ = plate.WorldRotationZ,
            "read plate children" => () => _ = plate.Children.Count,
            "read cards' parent position" => () => _ = cards.LocalPosition,
            _ => throw new ArgumentOutOfRangeException(nameof(action)),
        };
        act();

        Assert.Equal(placesFirst ? 1 : 0, layout.Placed);
        // A layout that has been put in place is no longer owed; one that was not needed stays
        // owed.
        Assert.Equal(placesFirst, !scene.LayoutOwed);

        // Whatever waited, a reader of the cards now sees the layout in place, once.
        Assert.Equal(new Vector3(0, 0, 30), first.LocalEulerAngles);
        // For the cases that did not wait, the read of the angle just above is what ran the
        // layout; for the others it must not run a second time.
        Assert.Equal(1, layout.Placed);
    }

    /// <summary>
    /// In the theory, reading the plate's children does not wait, as none of them is placed by a
    /// layout. Here a marked card joins the parent through SetParent after it was marked, and the
    /// same read must wait, since the layout may change the order of those children.
    /// </summary>
    [Fact]
    public void A_placed_object_attached_later_makes_its_new_parent_wait_for_the_layout()
    {
        var scene = new Scene(new Platform());
        var other = scene.CreateObject("other");
        var card = scene.CreateObject("card");
        card.PlacedByLayout = true;
        scene.CreateObject("child", other);
        card.SetParent(other);
        // The one card plays both parts: it is turned and also put last, behind "child".
        var layout = new SwapLayout(card, card);
        scene.OweLayout(layout);

        _ = other.Children.Count;

        Assert.Equal(1, layout.Placed);
    }

    /// <summary>Turns the first object 30 degrees and puts the second last among its siblings.</summary>
    private sealed class SwapLayout(ScreenObject first, ScreenObject second) : IDeferredLayout
    {
        public int Placed { get; private set; }

        public void CatchUpLayout()
        {
            // The writes that follow go to placed cards, the kind of access that makes an owed
            // layout run. The expected count of 1 holds only if they do not start this method
            // again.
            Placed++;
            first.LocalEulerAngles = new Vector3(0, 0, 30);
            second.SetAsLastSibling();
        }

        /// <summary>
        /// Leaves Placed alone, so a test that expects 1 is met only by the overload without a
        /// target.
        /// </summary>
        public void CatchUpLayout(ScreenObject target)
        {
        }
    }
}
