using System.Numerics;

namespace Velmoran.Game.Tests.Presentation;

// A catch-up may leave the deck's cards as they lie. Two tables of one seed play the same moves: on the
// second, a fresh placement watch before every look makes each catch-up place every card again. Both
// must then show every card in the same place, under the same name and face, in the same drawing order.
public class DeckCatchUpTests
{
    public static TheoryData<string> Moves() =>
    [
        "draw",
        "draw draw draw",
        "drag",
        "drag draw",
        "drag-two",
        "move-deck-card",
        "order-deck-card",
        "order-other",
        "make-object",
        "swap-deck",
        "back-to-deck",
        "draw back-to-deck",
        "from-deck-start",
        "empty-and-refill",
        "discard-draw",
        "draw undraw",
        "park-deck-end",
        "many-looks draw",
    ];

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_catch_up_that_keeps_the_deck_places_and_orders_every_card_as_a_full_one(string moves)
    {
        var kept = TestTable.Dealt(seed: 5);
        var full = TestTable.Dealt(seed: 5);
        Assert.Equal(Look(full, placeAll: true), Look(kept, placeAll: false));

        foreach (var move in moves.Split(' '))
        {
            foreach (var t in new[] { kept, full })
            {
                Play(t, move);
                t.Host.Step();
            }

            Assert.Equal(Look(full, placeAll: true), Look(kept, placeAll: false));
            AssertPilesDrawnLast(kept);

            // Again with nothing changed in between, and after one more frame.
            Assert.Equal(Look(full, placeAll: true), Look(kept, placeAll: false));
            kept.Host.Step();
            full.Host.Step();
            Assert.Equal(Look(full, placeAll: true), Look(kept, placeAll: false));
        }
    }

    private static void Play(TestTable t, string move)
    {
        var m = t.M;
        switch (move)
        {
            case "draw":
                m.sendToHandFromDeck(0);
                break;
            case "drag":
                // What a drag does to the card it carries.
                Drag(m.hand[0][2], 40);
                break;
            case "drag-two":
                Drag(m.hand[0][2], 40);
                Drag(m.hand[0][3], 80);
                break;
            case "move-deck-card":
                m.deck[3].GameObject.LocalPosition = new Vector3(5, 6, 0);
                break;
            case "order-deck-card":
                m.deck[3].GameObject.SetAsLastSibling();
                break;
            case "order-other":
                m.deckSprite.GameObject.SetAsLastSibling();
                break;
            case "make-object":
                t.Scene.CreateObject("Marker", m.Game);
                break;
            case "swap-deck":
                var a = m.deck[0];
                var b = m.deck[1];
                m.deck.Writable[0] = b;
                m.deck.Writable[1] = a;
                break;
            case "back-to-deck":
                var c = m.hand[1][0];
                m.hand[1].RemoveAt(0);
                m.deck.Add(c);
                break;
            case "from-deck-start":
                var first = m.deck[0];
                m.deck.RemoveAt(0);
                m.discard.Add(first);
                break;
            case "empty-and-refill":
                var rest = m.deck.ToList();
                m.deck.Clear();
                t.Host.Step();
                Look(t, placeAll: false);
                m.deck.AddRange(rest);
                break;
            case "undraw":
                var drawn = m.hand[0][^1];
                m.hand[0].RemoveAt(m.hand[0].Count - 1);
                m.deck.Add(drawn);
                break;
            case "park-deck-end":
                // A card that lies in no pile for a while keeps what it had.
                m.deck.RemoveAt(m.deck.Count - 1);
                break;
            case "many-looks":
                // More catch-ups that keep the deck than one block of drawing order has room for.
                for (var i = 0; i < 2000; i++)
                {
                    t.Host.Step();
                    _ = m.hand[0][0].GameObject.LocalPosition;
                }

                break;
            case "discard-draw":
                var top = m.deck[^1];
                m.deck.RemoveAt(m.deck.Count - 1);
                m.discard.Add(top);
                break;
            default:
                throw new ArgumentException(move);
        }
    }

    // The cards of the piles are drawn after every other object of the table, pile by pile in layout order.
    private static void AssertPilesDrawnLast(TestTable t)
    {
        var m = t.M;
        var piles = new List<card>();
        for (var p = 0; p < 4; p++)
        {
            piles.AddRange(m.hand[p]);
            piles.AddRange(m.meldZone[p, 0]);
            piles.AddRange(m.meldZone[p, 1]);
        }

        piles.AddRange(m.discard);
        piles.AddRange(m.deck);
        var children = m.Game.Children;
        Assert.Equal(piles, children.Skip(children.Count - piles.Count).Select(o => o.GetComponent<card>()));
    }

    private static void Drag(card c, float y)
    {
        var obj = c.GameObject;
        obj.LocalPosition = new Vector3(obj.LocalPosition.X, y, 0);
        obj.SetAsLastSibling();
    }

    // Every card's placement, name and face, and the drawing order of the table's objects.
    private static string Look(TestTable t, bool placeAll)
    {
        if (placeAll)
        {
            t.Scene.PlacementWatch.Start();
        }

        var cards = t.M.Shoe.Select(c =>
        {
            var o = c.GameObject;
            return $"{c.Id}:{o.LocalPosition}/{o.LocalEulerAngles}/{o.LocalScale}/{o.Name}/{c.ShownPicture?.Name}";
        });
        var order = t.M.Game.Children.Select(o => o.GetComponent<card>() is { } c ? c.Id.ToString() : o.Name);
        return string.Join('\n', cards) + "\n" + string.Join(' ', order);
    }
}
