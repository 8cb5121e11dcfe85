/*
 * Drives the table screen's advert component through a fake provider and checks what it asks for,
 * shows, logs and retries. Table builds the screen and steps two frames, so a provider that
 * answers freely has its advert loaded when the test body begins. Hold leaves requests pending
 * until the test calls Deliver or FailHeld, and Failing turns them into errors. Answers reach the
 * component in a later Step, so the tests step the host before checking an effect. A shown advert
 * sets the scene clock's speed to 0 until it is closed.
 */
namespace Velmoran.Game.Tests.Shell;

/// <summary>The table screen's advert component against the advert client library, with a provider under the test's hand.</summary>
public class AdsManagerTests
{
    /// <summary>
    /// Null picks the default identifier; a value that is not null goes through unchanged, which
    /// lets the theory on malformed identifiers hand in bad ones.
    /// </summary>
    private static TestTable Table(FakeAdvertProvider provider, ulong seed = 1, string? applicationId = null, string? unitId = null)
    {
        var t = new TestTable(seed, advertising: new AdvertSettings
        {
            Provider = provider,
            ApplicationId = applicationId ?? AdvertSettings.DefaultApplicationId,
            InterstitialUnitId = unitId ?? AdvertSettings.DefaultInterstitialUnitId,
        });
        t.Screen.Show();

        // The component starts in the first frame; what the provider answers arrives in the next.
        t.Host.Step();
        t.Host.Step();
        return t;
    }

    private static AdsManager Ads(TestTable t) => t.Screen.Adverts!;

    private static AdvertPanel Panel(TestTable t) => t.Screen.AdvertPanel!;

    private static Button Close(TestTable t) => Panel(t).GameObject.FindChild("AdvertClose")!.GetComponent<Button>()!;

    [Fact]
    public void The_table_screen_asks_for_an_advert_as_it_starts_with_the_keyword_game_not_directed_at_children()
    {
        var provider = new FakeAdvertProvider { Hold = true };
        var t = Table(provider);

        Assert.Same(Ads(t), t.M.AdManager);
        var (unit, request) = Assert.Single(provider.Requests);
        Assert.Equal(AdvertSettings.DefaultInterstitialUnitId, unit);
        Assert.Equal(["game"], request.Keywords);
        Assert.False(request.ChildDirected);
    }

    [Fact]
    public void A_request_while_the_first_advert_still_loads_is_logged_and_shows_nothing()
    {
        var provider = new FakeAdvertProvider { Hold = true };
        var t = Table(provider);

        t.M.AdManager!.Display_Int();
        t.Host.Step();

        // The filter is case-sensitive and also catches "Advert failed to load" and "Adverts are
        // off" lines, so the equality rules those out too.
        Assert.Equal(["This Ad is not ready yet"], t.Log.Lines.Where(l => l.Contains("Ad", StringComparison.Ordinal)));
        Assert.False(Panel(t).IsShown);
        Assert.Single(provider.Requests);
    }

    [Fact]
    public void An_advert_shown_and_closed_is_followed_by_a_freshly_loaded_one_and_the_game_stands_still_meanwhile()
    {
        var provider = new FakeAdvertProvider();
        var t = Table(provider);
        // Kept now because intAD points to a new object after the opening; the identity check
        // below needs the old one.
        var first = Ads(t).intAD!;
        Assert.True(first.IsLoaded());

        t.M.AdManager!.Display_Int();
        Assert.True(Panel(t).IsShown);
        Assert.Equal("advert-multiplayer", Panel(t).picture.sprite!.Name);
        Assert.Equal(0, t.Scene.Clock.Speed);

        // The opening replaces the object on screen by a new one, which loads.
        t.Host.Step();
        Assert.NotSame(first, Ads(t).intAD);
        Assert.True(first.IsDestroyed);
        Assert.Equal(2, provider.Requests.Count);

        var before = t.Scene.Clock.Time;
        // One second of frames passes for the host, yet scene time must not move, so nothing timed
        // by that clock can progress behind the advert.
        t.Host.Run(1f);
        Assert.Equal(before, t.Scene.Clock.Time);

        // Closing has to work while the scene clock is at speed 0, so it cannot depend on scene
        // time.
        t.Host.Tap(Close(t).GameObject.WorldPosition);
        t.Host.Step();
        Assert.False(Panel(t).IsShown);
        Assert.Equal(1, t.Scene.Clock.Speed);
        Assert.True(Ads(t).intAD!.IsLoaded());

        t.M.AdManager.Display_Int();
        Assert.True(Panel(t).IsShown);
        Assert.DoesNotContain("This Ad is not ready yet", t.Log.Lines);
    }

    [Fact]
    public void A_tap_on_the_advert_opens_its_address_and_escape_closes_it()
    {
        var provider = new FakeAdvertProvider();
        var opened = new List<string>();
        var scene = new Scene(new Platform { OpenUrl = opened.Add });
        var screen = TableScreen.Build(scene, new TableScreenOptions { Random = new SeededRandom(1), PlayerNames = TestTable.NumberedNames(), Advertising = new AdvertSettings { Provider = provider } });
        var host = new HeadlessHost(scene);
        screen.Show();
        host.Step();
        host.Step();

        screen.Adverts!.Display_Int();
        host.Step();
        host.Tap(screen.AdvertPanel!.picture.GameObject.WorldPosition);
        host.Step();

        var leaving = Assert.Single(opened);
        Assert.StartsWith("https://quillbarrow.games/advert/", leaving, StringComparison.Ordinal);
        Assert.True(screen.AdvertPanel.IsShown);

        host.PressKey("Escape");
        Assert.False(screen.AdvertPanel.IsShown);
        Assert.Equal(1, scene.Clock.Speed);
    }

    [Fact]
    public void Shown_it_covers_the_whole_screen_above_the_main_menus_side_menu_and_windows()
    {
        var provider = new FakeAdvertProvider();
        var store = TestMainScreen.NamedStore();
        var scene = new Scene(new Platform { Settings = store });
        var screen = MainScreen.Build(scene, new MainScreenOptions
        {
            Random = new SeededRandom(1),
            Table = new TableScreenOptions { Random = new SeededRandom(1), PlayerNames = TestTable.NumberedNames(), Advertising = new AdvertSettings { Provider = provider } },
        });
        var host = new HeadlessHost(scene);
        host.Step();
        host.Tap(screen.SinglePlayer.GameObject.WorldPosition);
        host.Step();
        host.Step();

        screen.Table.Adverts!.Display_Int();
        host.Step();

        // Presses meant for what lies under it go nowhere: the side menu's button and the table's Menu button.
        host.Tap(screen.HamburgerButton.GameObject.WorldPosition);
        host.Tap(screen.Table.BackToMenu.GameObject.WorldPosition);
        host.Run(1);

        Assert.True(screen.Table.AdvertPanel!.IsShown);
        Assert.False(screen.SideMenu.GameObject.ActiveSelf);
        Assert.Equal(MenuManager.TableLayer, screen.Menu.currentLayer);
        Assert.Equal(screen.Root, screen.Table.AdvertPanel.GameObject.Parent);
        // Being the root's last child puts it after the side menu and the windows in sibling
        // order, which is what places it on top.
        Assert.Equal(screen.Root.Children.Count - 1, screen.Table.AdvertPanel.GameObject.SiblingIndex);
    }

    [Fact]
    public void A_failing_provider_changes_nothing_in_the_game_and_is_asked_again_with_a_growing_pause()
    {
        // The same seed without adverts is the yardstick: points and transitions must match it,
        // which would break if a retry drew from the game's random numbers or held up a turn.
        var plain = new TestTable(seed: 9);
        plain.Screen.Show();
        plain.RunUntil(() => plain.M.STATE == GAMEEND, 100_000);

        var provider = new FakeAdvertProvider { Failing = true };
        var t = Table(provider, seed: 9);

        // At once after the first failure, then after 0.5 s, 1 s, 2 s, 4 s ... (31.5 s in all for six pauses).
        t.Host.Run(40f);
        // Eight requests: the first, the immediate repeat and six after pauses of 0.5 + 1 + 2 + 4
        // + 8 + 16 = 31.5 s. The next pause is capped at 30 s and would end near 61.5 s, beyond
        // the 40 s run.
        Assert.InRange(provider.Requests.Count, 8, 9);
        Assert.Contains("Advert failed to load: no network; asking again", t.Log.Lines);
        Assert.Contains("Advert failed to load: no network; asking again in 0.5 s", t.Log.Lines);
        Assert.Contains("Advert failed to load: no network; asking again in 16 s", t.Log.Lines);

        t.RunUntil(() => t.M.STATE == GAMEEND, 100_000);
        Assert.Equal(plain.M.points, t.M.points);
        Assert.Equal(plain.Transitions, t.Transitions);
        Assert.False(Panel(t).IsShown);
        Assert.Equal(3, t.Log.Lines.Count(l => l == "This Ad is not ready yet"));
        // Once the pause has reached its cap, at most one request falls in each LongestRetryDelay
        // of scene time, so the bound grows with the length of the game.
        Assert.InRange(provider.Requests.Count, 9, 9 + (t.Scene.Clock.Time / AdsManager.LongestRetryDelay));
    }

    /// <summary>
    /// From the second failure the pause is 0.5 s times 2 to the power (failures - 2), capped at 30
    /// s: 5 failures give 0.5 x 8 = 4, and 8 give 32, cut to 30. The row with 400 guards against
    /// overflow, since 2 to the power 398 is beyond a float.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 1f)]
    [InlineData(5, 4f)]
    [InlineData(8, 30f)]
    [InlineData(400, 30f)]
    public void A_failed_load_is_asked_again_at_once_and_then_after_a_pause_that_doubles(int failures, float delay) =>
        Assert.Equal(delay, AdsManager.RetryDelay(failures));

    [Fact]
    public void A_load_that_fails_after_one_has_loaded_is_asked_again_at_once()
    {
        var provider = new FakeAdvertProvider { Hold = true };
        var t = Table(provider);

        // Two failures in a row: the second ask comes at once, the third after the first pause.
        provider.FailHeld("timed out");
        t.Host.Step();
        provider.FailHeld("timed out");
        t.Host.Step();
        Assert.Equal(0, provider.HeldCount);
        t.Host.Run(AdsManager.FirstRetryDelay + 0.1f);
        Assert.Equal(1, provider.HeldCount);
        provider.Deliver();
        t.Host.Step();
        // A successful load clears the count, so the next failure is treated as a first one and
        // has no pause.
        Assert.Equal(0, Ads(t).FailuresInARow);

        // Shown, the next load starts; when that one fails it is asked again in the same frame.
        t.M.AdManager!.Display_Int();
        t.Host.Step();
        provider.FailHeld("timed out");
        t.Host.Step();

        Assert.Equal(1, provider.HeldCount);
        Assert.Equal(1, Ads(t).FailuresInARow);
    }

    /// <summary>
    /// The application identifier needs a tilde before its last number and the unit a slash, with
    /// the same publisher number in both. The first three rows break the first, the second and then
    /// the agreement.
    /// </summary>
    [Theory]
    [InlineData("ca-app-pub-4417093605218836", "ca-app-pub-4417093605218836/7306251948", "the application identifier \"ca-app-pub-4417093605218836\"")]
    [InlineData("ca-app-pub-4417093605218836~2093718461", "ca-app-pub-4417093605218836~7306251948", "the interstitial unit identifier")]
    [InlineData("ca-app-pub-4417093605218836~2093718461", "ca-app-pub-1111111111111111/7306251948", "is not of the application's publisher 4417093605218836")]
    [InlineData("", "", "the application identifier \"\"")]
    public void Identifiers_not_of_their_forms_are_one_log_line_and_no_adverts(string applicationId, string unitId, string said)
    {
        var provider = new FakeAdvertProvider();
        var t = Table(provider, applicationId: applicationId, unitId: unitId);
        t.M.AdManager!.Display_Int();
        t.Host.Run(1);

        var line = Assert.Single(t.Log.Lines, l => l.StartsWith("Adverts are off: ", StringComparison.Ordinal));
        Assert.Contains(said, line, StringComparison.Ordinal);
        Assert.Empty(provider.Requests);
        // No advert object exists here, so Display_Int has to cope with null and still log that
        // nothing is ready.
        Assert.Null(Ads(t).intAD);
        Assert.Contains("This Ad is not ready yet", t.Log.Lines);
    }

    [Fact]
    public void The_single_player_table_shows_its_adverts_after_contracts_2_4_and_6_and_plays_on_once_each_is_closed()
    {
        var provider = new FakeAdvertProvider();
        var t = Table(provider, seed: 9);
        var shownAfter = new List<int>();

        // The condition also plays the viewer: it notes and closes an advert as it finds one.
        // Without the tap the stopped clock would keep the game from reaching GAMEEND.
        t.RunUntil(() =>
        {
            if (Panel(t).IsShown)
            {
                // currentMeldTask counts from 0 and at HANDEND still names the contract just
                // finished, so 1 is recorded as contract 2.
                shownAfter.Add(t.M.currentMeldTask + 1);
                Assert.Equal(HANDEND, t.M.STATE);
                t.Host.Tap(Close(t).GameObject.WorldPosition);
            }

            return t.M.STATE == GAMEEND;
        }, 100_000);

        // An advert still open at the next check would be recorded twice, so the exact list also
        // shows that one tap closes it.
        Assert.Equal([2, 4, 6], shownAfter);
        Assert.DoesNotContain("This Ad is not ready yet", t.Log.Lines);
    }
}
