/*
 * Checks registration, loading, layout and connection settings of the multiplayer screens without
 * starting a room service. The registration tests call MultiplayerScreens.Register on a fresh
 * Scene and then load screens by number or name, while the layout test calls the Build methods
 * directly. Where frames matter, a HeadlessHost steps the scene, so game time passes only when a
 * test moves it on. The tests share no state, and the settings test passes in its own variable
 * lookup, so the machine's real environment has no bearing on it.
 */
namespace Velmoran.Game.Tests.Multiplayer;

/// <summary>The multiplayer screens as registered, their controls, and the connection settings from the environment.</summary>
public class MultiplayerScreensTests
{
    [Fact]
    public void Every_screen_is_registered_under_its_number_and_name_after_the_main_screen()
    {
        var scene = new Scene(new Platform());
        // The lobby gets a number and name other than its defaults, so the asserts below show that
        // Register takes them from the options.
        var options = new MainScreenOptions
        {
            Table = new TableScreenOptions { Sound = false },
            Multiplayer = new MultiplayerOptions { LobbyScreen = 5, LobbyScreenName = "Harbour" },
        };

        MultiplayerScreens.Register(scene, options);

        Assert.True(scene.Screens.Has(MainScreen.ScreenName));
        Assert.True(scene.Screens.Has("Harbour"));
        Assert.True(scene.Screens.Has("WaitingRoom"));
        Assert.True(scene.Screens.Has("NetworkedTable"));
        scene.Screens.Load(0);
        Assert.Equal(MainScreen.ScreenName, scene.Screens.CurrentName);
        scene.Screens.Load(5);
        Assert.Equal("Harbour", scene.Screens.CurrentName);
        // Same instance, not merely equal values: the scene's network manager must hold the very
        // settings object the options carry.
        Assert.Same(options.Multiplayer.Connection, PhotonNetworkManager.Instance(scene).Settings);
    }

    [Theory]
    [InlineData(true, MenuManager.TableLayer)]
    [InlineData(false, MenuManager.MainMenuLayer)]
    public void At_the_networked_tables_game_end_play_again_opens_a_new_single_player_game_and_main_menu_the_menu(bool again, int layer)
    {
        // The main screen's table and the networked table take separate options, so sound is
        // turned off and names are supplied in both places.
        var scene = new Scene(new Platform { Settings = TestMainScreen.NamedStore() });
        var options = new MainScreenOptions
        {
            Table = new TableScreenOptions { Sound = false, PlayerNames = TestTable.NumberedNames() },
            Multiplayer = new MultiplayerOptions { Table = new TableScreenOptions { Sound = false, PlayerNames = TestTable.NumberedNames() } },
        };
        // Set through Register's callback; it is the test's only handle on the main screen's menu
        // and table once the button has led there.
        MainScreen? main = null;
        MultiplayerScreens.Register(scene, options, s => main = s);
        var host = new HeadlessHost(scene);
        scene.Screens.Load("NetworkedTable");
        host.Step();
        var table = (GameSetupController)scene.Screens.Current!.FindChild(nameof(GameSetupController))!.GetComponent<GameSetupController>()!;
        // Ends the game directly, so the end menu's buttons can be pressed without playing a game
        // out.
        table.endGame();

        var button = table.gameEndMenu.FindChild(again ? "PlayAgain" : "MainMenu")!.GetComponent<Button>()!;
        Assert.True(button.Press());
        host.Step();
        host.Step();

        Assert.Equal(MainScreen.ScreenName, scene.Screens.CurrentName);
        Assert.Equal(layer, main!.Menu.currentLayer);
        // Play again must leave the controller out of DEFAULT, with a game begun; Main menu must
        // leave it in DEFAULT. The game type is single player either way.
        Assert.Equal(again, main.Table.Controller.STATE != TableController.DEFAULT);
        Assert.Equal(GameType.SINGLE_PLAYER, main.Table.Controller.currentGameType);
    }

    /// <summary>
    /// The exception must come from Register itself, so a bad size fails before any screen is
    /// loaded.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(256)]
    public void A_room_size_no_room_can_have_is_refused_at_registration(int size)
    {
        var scene = new Scene(new Platform());
        var options = new MainScreenOptions { Multiplayer = new MultiplayerOptions { RoomSize = size } };

        Assert.Throws<ArgumentOutOfRangeException>(() => MultiplayerScreens.Register(scene, options));
    }

    /// <summary>
    /// Nothing calls Register here, so the lobby's name is unknown to the scene: the tap must log a
    /// line and leave the menu layer as it was.
    /// </summary>
    [Fact]
    public void The_multiplayer_entry_without_registered_screens_says_so_and_stays()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        t.Tap(t.Screen.Multiplayer);
        t.Tap(t.Screen.FindCrew);

        Assert.Equal(4, t.ShownLayer());
        Assert.Contains(t.Log.Lines, l => l.StartsWith("The lobby screen \"Lobby\" is not registered", StringComparison.Ordinal));
    }

    [Fact]
    public void The_lobby_waiting_room_and_networked_table_controls_lie_apart_and_within_reach()
    {
        var scene = new Scene(new Platform { Settings = TestMainScreen.NamedStore() });
        var options = new MultiplayerOptions { Table = new TableScreenOptions { Sound = false, PlayerNames = TestTable.NumberedNames() } };

        // The lobby as it opens (its start, which connects, does not run here), then once connected.
        var lobby = LobbyScreen.Build(scene, options);
        Controls.AssertApartAndReachable(scene, lobby.Root);
        // Swaps the two controls by hand to reach the connected layout, as no connection is made
        // here.
        lobby.Loading.GameObject.SetActive(false);
        lobby.QuickStart.GameObject.SetActive(true);
        Controls.AssertApartAndReachable(scene, lobby.Root);
        // The screens share one scene, so each is destroyed before the next is built, keeping its
        // controls out of the later checks.
        lobby.Root.Destroy();

        var waiting = WaitingRoomScreen.Build(scene, options);
        Controls.AssertApartAndReachable(scene, waiting.Root);
        waiting.Root.Destroy();

        var table = NetworkedTableScreen.Build(scene, options);
        var host = new HeadlessHost(scene);
        host.Step();
        Controls.AssertApartAndReachable(scene, table.Root);
        table.Controller.enterNames.Press();
        // Both conditions are needed, since computer seats pass through WAITFORCARDDRAW too; seat
        // 0's turn is the one wanted. The bound stops a stalled game from looping for ever.
        for (var i = 0; i < 20_000 && !(table.Controller.STATE == WAITFORCARDDRAW && table.Controller.currentPlayer == 0); i++)
        {
            host.StepToNextEvent();
        }

        Controls.AssertApartAndReachable(scene, table.Root);
    }

    [Theory]
    // variable, value, address, app id, version, region, port, log line
    [InlineData("VELMORAN_ROOM_SERVER", "http://10.0.0.5:5190", "http://10.0.0.5:5190/", "velmoran-rummy", "1.0", "", 5190, "")]
    [InlineData("VELMORAN_ROOM_SERVER", "ftp://x", "", "velmoran-rummy", "1.0", "", 5190, "VELMORAN_ROOM_SERVER is not an http or https address")]
    [InlineData("VELMORAN_ROOM_APP_ID", "other", "", "other", "1.0", "", 5190, "")]
    [InlineData("VELMORAN_ROOM_APP_VERSION", "2.1", "", "velmoran-rummy", "2.1", "", 5190, "")]
    [InlineData("VELMORAN_ROOM_REGION", "eu", "", "velmoran-rummy", "1.0", "eu", 5190, "")]
    [InlineData("VELMORAN_ROOM_PORT", "6001", "", "velmoran-rummy", "1.0", "", 6001, "")]
    [InlineData("VELMORAN_ROOM_PORT", "70000", "", "velmoran-rummy", "1.0", "", 5190, "VELMORAN_ROOM_PORT is not a port from 1 to 65535")]
    [InlineData("VELMORAN_ROOM_SERVER", "  ", "", "velmoran-rummy", "1.0", "", 5190, "")]
    public void The_connection_settings_come_from_the_environment(string variable, string value, string address, string appId, string version, string region, int port, string logged)
    {
        var log = new MemoryLog();

        // The lookup answers for one variable and gives null for the rest, so each row also pins
        // the defaults of the other settings. For example, port 70000 is out of range, so the port
        // stays 5190 and one line is logged, while a blank server address counts as unset and logs
        // nothing.
        var s = MultiplayerSettings.FromEnvironment(log, name => name == variable ? value : null);

        Assert.Equal((address, appId, version, region, port), (s.ServerAddress, s.AppId, s.AppVersion, s.Region, s.EmbeddedPort));
        if (logged.Length == 0)
        {
            Assert.Empty(log.Lines);
        }
        else
        {
            // Assert.Single demands exactly one logged line and returns it; only its start is
            // compared, so the rest of the wording is free.
            Assert.StartsWith(logged, Assert.Single(log.Lines), StringComparison.Ordinal);
        }
    }
}
