using Velmoran.Game;
using Velmoran.Tutorial;

namespace Velmoran.Desktop.Tests;

/// <summary>
/// The tutorial video's tour, headless: it still plays as planned on the seed the committed video was
/// made with, so a change to the game that would break the script is found here, not at the next remake.
/// </summary>
public class TutorialTourTests
{
    /// <summary>The seed scripts/make-tutorial.sh found for the committed video.</summary>
    private const ulong VideoSeed = 10;

    [Fact]
    public void The_tour_plays_its_deal_purchase_draw_meld_layoffs_and_hand_end_on_the_video_s_seed()
    {
        var tour = new TourScene(VideoSeed, new SilentAudio());
        var states = new List<int>();
        tour.Screen.Table.Controller.StateChanged += (_, to) => states.Add(to);

        Assert.True(tour.Tour.RunHeadless(), tour.Tour.Failure);

        var table = tour.Screen.Table.Controller;
        Assert.Equal(TableController.HANDEND, table.STATE);
        Assert.Empty(table.hand[0]);
        Assert.Equal(1, table.extraDrawn[0]);
        Assert.Equal([6, 6], [table.meldZone[0, 0].Count, table.meldZone[0, 1].Count]);
        Assert.Contains(TableController.MELDING, states);

        // The recorder takes the first seed that plays; it is still this one.
        Assert.Equal(VideoSeed, TourScene.FindSeed(1, 20, _ => { }));
    }
}
