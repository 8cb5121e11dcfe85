/*
 * Plays a table without a display and counts how often its sound source has played, to show that
 * dealing and drawing sound once per card while gathering is silent.
 */
namespace Velmoran.Game.Tests.Shell;

public class GameSoundTests
{
    [Fact]
    public void Every_pile_move_plays_the_card_clip_again_and_gathering_plays_none()
    {
        var t = new TestTable();
        t.Screen.Show();
        t.RunUntil(() => t.M.STATE == WAITFORCARDDRAW);
        var source = t.M.gameSound!.Source;

        // Ten cards to each seat and the card turned up.
        Assert.Equal((4 * 10) + 1, source.Plays);
        Assert.Equal("card", source.clip);
        Assert.False(source.loop);

        t.UntilHumanDraws();
        // Taken when the human's turn comes, since earlier moves have added plays.
        var before = source.Plays;
        t.Host.PressKey("D");
        Assert.Equal(before + 1, source.Plays);

        t.M.addAllCardInDeck();
        Assert.Equal(before + 1, source.Plays);
    }
}
