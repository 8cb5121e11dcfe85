namespace Velmoran.Game.Tests.Presentation;

/// <summary>A card's image, button and box are made when first asked for; whenever that is, the card shows and behaves as one made with them.</summary>
public class CardPartsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_card_whose_parts_are_made_late_shows_its_picture_and_takes_one_tap_whether_asked_before_or_after_it_started(bool askedBeforeStart)
    {
        var t = new TestTable();
        t.Screen.Show();
        if (askedBeforeStart)
        {
            Assert.All(t.M.Shoe, c => Assert.NotNull(c.GameObject.GetComponent<Button>()));
        }

        t.RunUntil(() => t.M.STATE == WAITFORCARDDRAW);
        t.UntilHumanDraws();
        var shown = t.M.Shoe.Select(c => c.ShownPicture).ToList();
        Assert.Contains(t.M.cardBack, shown);

        Assert.All(t.M.Shoe, c => Assert.Equal(3, c.GameObject.Components.Count(x => x is Image or Button or BoxCollider2D)));
        Assert.Equal(shown, t.M.Shoe.Select(c => c.cardImage!.sprite));
        Assert.Equal(shown, t.M.Shoe.Select(c => c.ShownPicture));

        // One listener: a second one would select the card and at once deselect it again.
        Assert.True(t.Screen.DrawFromDiscard.Press());
        var meld = t.Give(0, "5H 5S 5D");
        Assert.True(t.M.meldButton.Press());
        Assert.True(meld[0].GameObject.GetComponent<Button>()!.Press());
        Assert.True(meld[0].potentialMeld);
    }
}
