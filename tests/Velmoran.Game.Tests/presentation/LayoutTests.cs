/*
 * Checks the positions, turns, sizes and drawing order that a frame gives the cards of the piles.
 * The tests arrange a dealt table, run Host.Step and read the cards back, since a changed pile is
 * laid out by the next frame. Meld mode is the exception: frames run in it leave the cards where
 * they were until it ends.
 */
namespace Velmoran.Game.Tests.Presentation;

public class LayoutTests
{
    private static (float X, float Y) At(card c) => (c.GameObject.LocalPosition.X, c.GameObject.LocalPosition.Y);

    [Fact]
    public void Hands_fan_out_along_their_edges()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 1, state: WAITFORCARDDRAW);
        t.Host.Step();

        // Ten cards start at -30 * 10 = -300 and step by 60 to 240. Seats 0 and 2 spread along x,
        // seats 1 and 3 along y.
        for (var k = 0; k < 10; k++)
        {
            Assert.Equal((-300f + (60 * k), -490f), At(t.M.hand[0][k]));
            Assert.Equal((-870f, -300f + (60 * k)), At(t.M.hand[1][k]));
            Assert.Equal((-300f + (60 * k), 490f), At(t.M.hand[2][k]));
            Assert.Equal((870f, -300f + (60 * k)), At(t.M.hand[3][k]));
        }

        Assert.Equal(0, t.M.hand[0][0].GameObject.LocalEulerAngles.Z);
        Assert.Equal(-90, t.M.hand[1][0].GameObject.LocalEulerAngles.Z);
        Assert.Equal(180, t.M.hand[2][0].GameObject.LocalEulerAngles.Z);
        Assert.Equal(1.5f, t.M.hand[0][0].GameObject.LocalScale.X);
        Assert.Equal("Card-" + t.M.hand[0][0].cardSprite!.Name + "- P0", t.M.hand[0][0].GameObject.Name);
        Assert.Equal("Card-BACK- P2", t.M.hand[2][0].GameObject.Name);

        // An eleventh card moves the start to -30 * 11 = -330.
        t.M.sendToHandFromDeck(0);
        t.Host.Step();
        Assert.Equal(-330f, At(t.M.hand[0][0]).X);
    }

    [Fact]
    public void Meld_rows_are_centred_and_close_up_when_long()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 1, seat: 1, state: WAITFORCARDDRAW);
        var row = t.Meld(0, 1, "4H 5H 6H");
        var long9 = t.Meld(3, 0, "2C 3C 4C 5C 6C 7C 8C 9C 10C");
        t.Host.Step();

        Assert.Equal([(-50f, -300f), (0f, -300f), (50f, -300f)], row.Select(At));
        // Nine cards close up from 50 to 44 apart, so the first lies at -4 * 44 = -176.
        Assert.Equal(Enumerable.Range(0, 9).Select(j => (680f, -176f + (44 * j))), long9.Select(At));
        Assert.Equal(-270f, long9[0].GameObject.WorldRotationZ);
        Assert.Equal(1.1f, long9[0].GameObject.LocalScale.X);
        // The result is the first card's offset and the gap. Eight cards still get the full gap,
        // -3.5 * 50 = -175; a single card sits at 0.
        Assert.Equal([-175f, 50f], t.M.meldPosition(8, 2, 0));
        Assert.Equal([-176f, 44f], t.M.meldPosition(9, 0, 1));
        Assert.Equal([0f, 50f], t.M.meldPosition(1, 0, 0));
    }

    [Fact]
    public void The_discard_pile_shows_its_top_card_above_all_others_and_the_deck_lies_off_screen()
    {
        var t = TestTable.Dealt();
        t.Host.Step();
        var top = t.M.discard[^1];
        var container = t.M.Game.Children;

        Assert.Equal((97f, 0f), At(top));
        Assert.True(top.isCardMine);
        // Exactly as many children follow the top discard as the deck has cards, and the deck lies
        // off screen.
        Assert.Equal(container.Count - t.M.deck.Count - 1, top.GameObject.SiblingIndex);
        Assert.All(t.M.deck, c => Assert.Equal((float)EXILE, At(c).X));
    }

    [Fact]
    public void Meld_mode_freezes_the_table_but_not_the_deck_picture()
    {
        var t = TestTable.Dealt();
        t.Arrange(contract: 0, seat: 0, state: WAITFORMELDORDISCARD);
        t.Host.Step();
        t.M.changeStateTO(MELDING);
        var moved = t.M.hand[1][0];
        var before = At(moved);

        // The card changes piles during the freeze; its place on screen catches up in the first
        // frame after meld mode ends.
        t.M.sendThisCardToDiscard(moved, 1);
        var rest = t.M.deck.ToList();
        t.M.deck.Clear();
        t.Host.Step();

        Assert.Equal(before, At(moved));
        Assert.Equal(0, t.M.deckSprite.color.A);

        t.M.deck.AddRange(rest);
        t.M.changeStateTO(WAITFORMELDORDISCARD);
        t.Host.Step();
        Assert.Equal((97f, 0f), At(moved));
        Assert.Equal(Rgba.White, t.M.deckSprite.color);
    }
}
