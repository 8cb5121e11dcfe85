/*
 * Checks that a scene has one session manager that outlives its screens, and that the manager
 * answers sensibly while not connected. Instance either finds a manager placed on a screen or
 * makes one from the registered settings, and a second one placed later destroys itself. The
 * service's callbacks are called directly on the manager, which stores what they bring, writes a
 * log line and tells its listeners.
 */
using Velmoran.Net;

namespace Velmoran.Game.Tests.Multiplayer;

/// <summary>The session manager as one long-lived object, and its answers that need no service.</summary>
public class PhotonNetworkManagerTests
{
    [Fact]
    public void A_manager_placed_on_the_first_screen_is_the_one_and_a_later_screens_manager_goes_at_once()
    {
        var log = new MemoryLog();
        var scene = new Scene(new Platform { Log = log });
        var placed = new List<PhotonNetworkManager>();
        scene.Screens.Register(0, "First", s => WithManager(s, "First", placed));
        scene.Screens.Register(1, "Second", s => WithManager(s, "Second", placed));
        scene.Screens.Load(0);
        var first = placed[0];

        Assert.Same(first, PhotonNetworkManager.Instance(scene));
        // The manager was placed under a holder inside the first screen. It has to leave that
        // parent, as the screen's objects go when the next screen loads and would take it along.
        Assert.Null(first.GameObject.Parent);
        // The listener is added before the second load, so the count further down also shows that
        // listeners survive a change of screen.
        var left = 0;
        first.OnRoomLeaved += () => left++;

        scene.Screens.Load(1);
        Assert.True(placed[1].Destroyed);
        Assert.False(first.Destroyed);
        Assert.Same(first, PhotonNetworkManager.Instance(scene));
        Assert.Single(scene.Roots, r => r.GetComponent<PhotonNetworkManager>() is not null);

        first.OnLeftRoom();
        Assert.Equal(1, left);
        Assert.Equal([" Client Left the Room"], log.Lines);
    }

    [Fact]
    public void The_first_use_makes_a_manager_kept_across_loads_from_the_registered_settings()
    {
        var scene = new Scene(new Platform());
        var settings = new RoomClientSettings { AppId = "other-app" };
        // The settings must be registered before the first call to Instance, because the manager
        // made there takes them over.
        PhotonNetworkManager.RegisterTemplate(scene, settings);
        scene.Screens.Register(0, "Only", s => s.CreateObject("Only"));

        var made = PhotonNetworkManager.Instance(scene);
        // Loading twice also replaces a screen that is already shown, and the manager has to
        // survive that as well.
        scene.Screens.Load(0);
        scene.Screens.Load(0);

        Assert.Equal(PhotonNetworkManager.ObjectName, made.GameObject.Name);
        Assert.Same(settings, made.Settings);
        Assert.False(made.Destroyed);
        Assert.Same(made, PhotonNetworkManager.Instance(scene));
    }

    [Fact]
    public void Room_lists_replace_each_other_whole_and_a_notification_nobody_hears_does_nothing()
    {
        var log = new MemoryLog();
        var scene = new Scene(new Platform { Log = log });
        var m = PhotonNetworkManager.Instance(scene);
        // The callback is reached through the interface because on the class itself the same name
        // is the event that listeners join.
        IRoomCallbacks callbacks = m;

        // This list arrives before anyone listens, which must not fail. It is stored and logged,
        // but only the second list raises the count.
        callbacks.OnRoomListUpdated([new RoomInfo("Room1", 1, 4, true), new RoomInfo("Room2", 2, 4, true)]);
        var heard = 0;
        m.OnRoomListUpdated += () => heard++;
        callbacks.OnRoomListUpdated([new RoomInfo("Room3", 3, 4, true)]);

        Assert.Equal(["Room3"], m.RoomList.Select(r => r.Name));
        Assert.Equal(1, heard);
        Assert.Equal(["Room list  received", "Room list  received"], log.Lines);

        // Not connected: a create asks for nothing and says nothing.
        m.CreateGame("", 4);
        m.OnLobbyPayerChanged?.Invoke();
        Assert.Equal(2, log.Lines.Count);
        // Outside a room the count is zero and the player list is empty rather than null, so
        // callers can read both without asking first whether there is a connection.
        Assert.Equal(0, m.TotalPlayersInRoom);
        Assert.Empty(m.GetPhotonPlayerList);
        Assert.False(m.IsPhotonConnected);
    }

    [Fact]
    public void The_sign_in_writes_the_facebook_flag_and_the_display_name_to_the_manager()
    {
        var store = TestMainScreen.NamedStore();
        var scene = new Scene(new Platform { Settings = store });
        var screen = MainScreen.Build(scene, new MainScreenOptions { Random = new SeededRandom(1), Table = new TableScreenOptions { Sound = false } });
        var host = new HeadlessHost(scene);
        host.Step();
        var m = PhotonNetworkManager.Instance(scene);
        // The flag is set first, so that finding it false afterwards proves the guest sign-in
        // wrote it.
        m.isFacebookLogined = true;

        host.Tap(screen.SignIn.GameObject.WorldPosition);
        host.Tap(screen.SignInGuest.GameObject.WorldPosition);

        Assert.False(m.isFacebookLogined);
        // The generated name is a number from 100 to 499 followed by one from 100 to 104, as in
        // Guest237103.
        Assert.Matches("^Guest[1-4][0-9]{2}10[0-4]$", m.NickName);
        Assert.Equal(m.NickName, m.Client.NickName);
    }

    private static ScreenObject WithManager(Scene scene, string name, List<PhotonNetworkManager> placed)
    {
        // The manager sits one level below the screen's root, so a test can see whether it moved
        // itself out. The list keeps each one reachable even after it is destroyed.
        var root = scene.CreateObject(name);
        placed.Add(scene.CreateObject("Holder", root).AddComponent<PhotonNetworkManager>());
        return root;
    }
}
