/*
 * Compares the scene's indexed look-ups, PointerTargetAt and OverlapBox, with PointerTargetByWalk
 * and OverlapBoxByWalk, whose answers serve as the expected ones. The random test builds a tree
 * with MakeObject, then alternates one call of Change with a batch of probes, so the index has to
 * follow changes rather than start fresh. The other tests fix small scenes of cards, where the
 * expected target can be worked out by hand, and look up once before a change so that an index
 * already exists when it comes.
 */
using System.Numerics;

namespace Velmoran.Engine.Tests;

/// <summary>The index behind <see cref="Scene.PointerTargetAt"/> against the plain walk over every object.</summary>
public sealed class PointerIndexTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_index_finds_what_the_walk_finds_through_random_changes_of_a_scene(ulong seed)
    {
        var random = new SeededRandom(seed);
        var scene = new Scene(new Platform());
        var objects = new List<ScreenObject>();
        for (var i = 0; i < 60; i++)
        {
            // Each object joins the list after it is made, so a later one can choose it as parent
            // and the tree grows several levels deep.
            objects.Add(MakeObject(scene, objects, random, i));
        }

        var byWalk = new List<BoxCollider2D>();
        var found = new List<BoxCollider2D>();
        for (var round = 0; round < 150; round++)
        {
            // One change is followed by 40 probes, which makes 6000 compared points for each seed
            // over the 150 rounds.
            Change(scene, objects, random, round);
            for (var probe = 0; probe < 40; probe++)
            {
                // Mostly inside the frame, some on the bars outside it; some right on an object's edge.
                var at = probe % 5 == 0 && objects[random.Range(0, objects.Count)].TryGetBox(out var box)
                    ? (random.Range(0, 2) == 0 ? box.Min : box.Max)
                    : new Vector2(random.Range(-1100f, 1100f), random.Range(-640f, 640f));
                // Same also passes when both look-ups give null, so empty places are compared too.
                Assert.Same(scene.PointerTargetByWalk(at), scene.PointerTargetAt(at));

                // A dragged card's box: the overlap query against its walk, some boxes reaching off the frame.
                var dragged = Box2.FromCenter(at, new Vector2(random.Range(0f, 200f), random.Range(0f, 200f)));
                scene.OverlapBoxByWalk(dragged, byWalk);
                scene.OverlapBox(dragged, found);
                // The lists are compared element by element, so the query must return the
                // colliders in the walk's order and not just the same set.
                Assert.Equal(byWalk, found);
            }
        }
    }

    [Fact]
    public void A_card_moved_to_the_top_of_a_fan_takes_the_pointer_from_the_one_it_now_covers()
    {
        var scene = new Scene(new Platform());
        var hand = scene.CreateObject("hand");
        var left = Card(scene, hand, -20);
        var right = Card(scene, hand, 20);
        var between = new Vector2(0, 0);
        // The cards are 80 wide, so left covers -60 to 20 and right covers -20 to 60. Both hold
        // the point 0, and right wins as the later sibling.
        Assert.Same(right, scene.PointerTargetAt(between));

        left.SetAsLastSibling();
        Assert.Same(left, scene.PointerTargetAt(between));

        left.SetActive(false);
        Assert.Same(right, scene.PointerTargetAt(between));

        // Right now covers 460 to 540, and left is still hidden, so nothing is left at 0.
        right.LocalPosition = new Vector3(500, 0, 0);
        Assert.Null(scene.PointerTargetAt(between));

        left.SetActive(true);
        // Left is active again, but with its button disabled and its image no longer a raycast
        // target it has nothing to catch the pointer with.
        left.GetComponent<Button>()!.Enabled = false;
        left.GetComponent<Image>()!.raycastTarget = false;
        Assert.Null(scene.PointerTargetAt(between));
        left.GetComponent<Image>()!.raycastTarget = true;

        // The image now only blocks: a press there reaches nothing.
        Assert.Null(scene.PointerTargetAt(between));
        Assert.Null(scene.PointerTargetByWalk(between));
    }

    [Fact]
    public void An_object_shown_under_a_hidden_panel_catches_once_the_panel_is_shown()
    {
        var scene = new Scene(new Platform());
        var panel = scene.CreateObject("panel");
        var button = Card(scene, panel, 0);
        button.SetActive(false);
        var at = new Vector2(0, 0);

        // Built with the button hidden; it is shown while its panel is hidden, then the panel is.
        Assert.Null(scene.PointerTargetAt(at));
        panel.SetActive(false);
        Assert.Null(scene.PointerTargetAt(at));
        button.SetActive(true);
        // The button's own flag is on, but a hidden parent keeps it out of reach until the panel
        // is shown too.
        Assert.Null(scene.PointerTargetAt(at));
        panel.SetActive(true);
        Assert.Same(button, scene.PointerTargetAt(at));

        // Moved while hidden, then shown.
        panel.SetActive(false);
        // The button moves from -40 to 40 over to 260 to 340 while it can't be hit. The index must
        // not bring back the old box when the panel is shown.
        button.LocalPosition = new Vector3(300, 0, 0);
        Assert.Null(scene.PointerTargetAt(new Vector2(300, 0)));
        panel.SetActive(true);
        Assert.Null(scene.PointerTargetAt(at));
        Assert.Same(button, scene.PointerTargetAt(new Vector2(300, 0)));
        Assert.Same(scene.PointerTargetByWalk(new Vector2(300, 0)), scene.PointerTargetAt(new Vector2(300, 0)));
    }

    /// <summary>
    /// A card whose box collider takes its size from the card's image, as the table's cards do, changed
    /// after the index has followed it once: the index keeps the collider and the image it found and must
    /// still see every change that reaches the box.
    /// </summary>
    [Theory]
    [InlineData("bigger picture")]
    [InlineData("no picture")]
    [InlineData("image width")]
    [InlineData("collider size")]
    [InlineData("second image")]
    [InlineData("second collider")]
    public void A_card_sized_by_its_image_is_found_where_its_box_now_lies(string change)
    {
        var scene = new Scene(new Platform());
        var table = scene.CreateObject("table");
        var card = Card(scene, table, 0);
        // No size is set on the collider, so the box depends on the image until the "collider
        // size" case gives it one.
        card.AddComponent<BoxCollider2D>();
        var image = card.GetComponent<Image>()!;
        var collider = card.GetComponent<BoxCollider2D>()!;
        // The first look-up makes sure an index exists, and the move with the second look-up makes
        // it follow this card. The switch below then changes a card the index already knows.
        Assert.Same(card, scene.PointerTargetAt(Vector2.Zero));
        card.LocalPosition = new Vector3(10, 0, 0);
        Assert.Same(card, scene.PointerTargetAt(new Vector2(10, 0)));

        switch (change)
        {
            case "bigger picture":
                // Around the later x of 20, a width of 600 reaches from -280 to 320, so the probes
                // at -200 and 310 tell the new box from the old one.
                image.sprite = new Picture("wide", 600, 112);
                break;
            case "no picture":
                image.sprite = null;
                break;
            case "image width":
                image.Width = 600;
                // The height of 50 reaches from -25 to 25, so the probes at y 30 fall outside a
                // box that the picture's 112 would have made taller.
                image.Height = 50;
                break;
            case "collider size":
                collider.Size = new Vector2(600, 20);
                break;
            case "second image":
                // A second component of a type the card already has must not lead the index and
                // the walk to choose differently between the two.
                card.AddComponent<Image>().sprite = new Picture("other", 600, 600);
                break;
            case "second collider":
                card.AddComponent<BoxCollider2D>().Size = new Vector2(600, 600);
                break;
        }

        // The card moves after the change with no look-up in between, so the index has to take in
        // both at once.
        card.LocalPosition = new Vector3(20, 0, 0);
        var found = new List<BoxCollider2D>();
        var byWalk = new List<BoxCollider2D>();
        // With the size unchanged the box reaches from -20 to 60 across and -56 to 56 up and down,
        // so 59 lies just inside and 61 just outside.
        foreach (var x in new[] { -300f, -200f, -30f, 0f, 20f, 59f, 61f, 200f, 310f })
        {
            foreach (var y in new[] { -100f, -40f, 0f, 30f, 100f })
            {
                var at = new Vector2(x, y);
                Assert.Same(scene.PointerTargetByWalk(at), scene.PointerTargetAt(at));
                // A box 4 wide around 61 begins at 59 and so still overlaps a card ending at 60,
                // though the point 61 itself misses it.
                var box = Box2.FromCenter(at, new Vector2(4, 4));
                scene.OverlapBoxByWalk(box, byWalk);
                scene.OverlapBox(box, found);
                Assert.Equal(byWalk, found);
            }
        }
    }

    /// <summary>
    /// Neither the image nor the button is given a size, so the picture's 80 by 112 is what sizes
    /// the card.
    /// </summary>
    private static ScreenObject Card(Scene scene, ScreenObject parent, float x)
    {
        var card = scene.CreateObject("card", parent);
        card.LocalPosition = new Vector3(x, 0, 0);
        card.AddComponent<Image>().sprite = new Picture("card", 80, 112);
        card.AddComponent<Button>();
        return card;
    }

    /// <summary>
    /// Makes an object with one of five sets of components, or none, and leaves adding it to the
    /// list to the caller. The first object has no parent, and about one in four of the later ones
    /// has none either. The upper bound of Range on whole numbers is left out, which is why Count
    /// can be passed as it is.
    /// </summary>
    private static ScreenObject MakeObject(Scene scene, List<ScreenObject> objects, SeededRandom random, int i)
    {
        var parent = objects.Count == 0 || random.Range(0, 4) == 0 ? null : objects[random.Range(0, objects.Count)];
        var obj = scene.CreateObject($"o{i}", parent);
        Place(obj, random);
        switch (random.Range(0, 6))
        {
            case 0:
                // Either side may come out as 0, so pictures without any area are tried as well.
                obj.AddComponent<Image>().sprite = new Picture("p", random.Range(0, 300), random.Range(0, 300));
                break;
            case 1:
                var image = obj.AddComponent<Image>();
                image.Width = random.Range(0f, 400f);
                image.Height = random.Range(0f, 400f);
                // About one image in three is not a raycast target, though its button is still
                // there.
                image.raycastTarget = random.Range(0, 3) > 0;
                obj.AddComponent<Button>();
                break;
            case 2:
                var button = obj.AddComponent<Button>();
                button.Width = random.Range(10f, 300f);
                button.Height = random.Range(10f, 300f);
                break;
            case 3:
                obj.AddComponent<Image>().sprite = new Picture("p", 100, 140);
                // The collider's own size is drawn apart from the picture's, so the two usually
                // disagree.
                obj.AddComponent<BoxCollider2D>().Size = new Vector2(random.Range(0f, 200f), random.Range(0f, 200f));
                break;
            case 4:
                var field = obj.AddComponent<TextInput>();
                field.Width = random.Range(10f, 300f);
                field.Height = random.Range(10f, 80f);
                break;
            default:
                // A plain group, which catches nothing itself.
                break;
        }

        return obj;
    }

    private static void Place(ScreenObject obj, SeededRandom random)
    {
        // The position is relative to the parent, so the offsets of nested objects add up and some
        // land far off the frame.
        obj.LocalPosition = new Vector3(random.Range(-900f, 900f), random.Range(-500f, 500f), 0);
        obj.LocalEulerAngles = new Vector3(0, 0, random.Range(0, 3) == 0 ? random.Range(-180f, 180f) : 0);
        var s = random.Range(0, 3) == 0 ? random.Range(0.3f, 1.8f) : 1f;
        // About one object in five is mirrored in y. A negative scale swaps top and bottom, and
        // the box must still come out with its lower corner below its upper one.
        obj.LocalScale = new Vector3(s, random.Range(0, 5) == 0 ? -s : s, 1);
    }

    /// <summary>One change of the kinds a layout and a table make: a move, a new order, a hide or show, a switch, a size, a new parent or object.</summary>
    private static void Change(Scene scene, List<ScreenObject> objects, SeededRandom random, int round)
    {
        var obj = objects[random.Range(0, objects.Count)];

        // The changes that have the index built anew come seldom, so that the others meet an index kept for a while.
        var kind = random.Range(0, 10);
        // Three in four of the kinds 6, 7 and 8 turn into a hide or show. Each of them is left
        // with 1 chance in 40, while kind 3 rises from 4 in 40 to 13 in 40.
        if (kind is 6 or 7 or 8 && random.Range(0, 4) > 0)
        {
            kind = 3;
        }

        switch (kind)
        {
            case 0:
            case 1:
                Place(obj, random);
                break;
            case 2:
                obj.SetAsLastSibling();
                break;
            case 3:
                obj.SetActive(!obj.ActiveSelf);
                break;
            case 4:
                // An object without components leaves this round without a change, and Range is
                // not asked to choose from none.
                if (obj.Components.Count > 0)
                {
                    var c = obj.Components[random.Range(0, obj.Components.Count)];
                    c.Enabled = !c.Enabled;
                }

                break;
            case 5:
                if (obj.GetComponent<Image>() is { } image)
                {
                    image.raycastTarget = !image.raycastTarget;
                    image.Width = random.Range(0f, 300f);
                }

                break;
            case 6:
                var parent = objects[random.Range(0, objects.Count)];
                var isAncestor = false;
                // The walk starts at the chosen parent itself, so it also catches the object being
                // picked as its own parent. Either case would close a loop in the tree.
                for (var o = parent; o is not null; o = o.Parent)
                {
                    isAncestor |= o == obj;
                }

                // A null parent puts the object at the top level; this happens for a would-be loop
                // and for about one in five of the other picks.
                obj.SetParent(isAncestor || random.Range(0, 5) == 0 ? null : parent);
                break;
            case 7:
                // Numbers from 1000 on keep the new names apart from o0 to o59.
                objects.Add(MakeObject(scene, objects, random, 1000 + round));
                break;
            case 8:
                // An object that has a collider, or loses the draw, has its button's width changed
                // instead, if it has a button. The width may come close to 0.
                if (obj.GetComponent<BoxCollider2D>() is null && random.Range(0, 2) == 0)
                {
                    obj.AddComponent<BoxCollider2D>().Size = new Vector2(random.Range(10f, 200f), random.Range(10f, 200f));
                }
                else if (obj.GetComponent<Button>() is { } button)
                {
                    button.Width = random.Range(0f, 300f);
                }

                break;
            default:
                // Several changes before the next look-up, as a frame of the layout makes.
                Place(obj, random);
                objects[random.Range(0, objects.Count)].SetAsLastSibling();
                break;
        }
    }
}
