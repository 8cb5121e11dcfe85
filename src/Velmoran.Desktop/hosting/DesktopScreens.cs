using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Desktop;

/// <summary>The screens the window plays: the main screen, with the single-player table as its layer 1.</summary>
public static class DesktopScreens
{
    /// <summary>The pictures the main screen's first frame shows: the menu's sea, the logo, the buttons, the side menu's icon, the name window's panel and field.</summary>
    public static IEnumerable<string> FirstPictures =>
    [
        ShellPictures.MenuBackground.Name, ShellPictures.Logo.Name, ShellPictures.Panel.Name, ShellPictures.Button.Name,
        ShellPictures.HamburgerIcon.Name, ShellPictures.Nameplate.Name,
    ];

    /// <summary>
    /// The pictures the single-player table shows as it opens, made ready while the main menu is shown:
    /// the felt, the discard area, the first contract, the buttons' looks and the cards.
    /// </summary>
    public static IEnumerable<string> TablePictures
    {
        get
        {
            var cards = CardPictures.Create();
            return
            [
                ShellPictures.Table.Name, ShellPictures.DiscardArea.Name, cards.Contracts[0].Name,
                ShellPictures.Button.Name + "-disabled", ShellPictures.Button.Name + "-pressed", ShellPictures.Button.Name + "-hover",
                .. CardSet,
            ];
        }
    }

    /// <summary>The pictures of the cards (faces, joker, back and deck), drawn together and so kept on one page.</summary>
    public static IReadOnlyList<string> CardSet
    {
        get
        {
            var cards = CardPictures.Create();
            return [.. cards.Heart.Concat(cards.Spade).Concat(cards.Diamond).Concat(cards.Clubs)
                .Append(cards.Joker).Append(cards.CardBack).Append(cards.Deck).Select(p => p.Name)];
        }
    }

    /// <summary>The four-colour faces, which the tables show in place of the red and black ones when the player asks; one page of their own.</summary>
    public static IReadOnlyList<string> FourColourFaces
    {
        get
        {
            var faces = CardPictures.FourColour;
            return [.. faces.Heart.Concat(faces.Spade).Concat(faces.Diamond).Concat(faces.Clubs).Select(p => p.Name)];
        }
    }

    /// <summary>
    /// Registers the main screen with the scene's screen loader and loads it; <paramref name="built"/>
    /// hears of it before its first frame, while its table has not been shown yet. The sign-in talks to
    /// <paramref name="socialLogin"/> (none: the game's offline stand-in); the table shows the adverts of
    /// <paramref name="adverts"/> (none: no adverts).
    /// </summary>
    public static void Load(Scene scene, Action<MainScreen> built, ISocialLogin? socialLogin = null, AdvertSettings? adverts = null)
    {
        var connection = MultiplayerSettings.FromEnvironment(scene.Platform.Log);
        connection.LocalService = DesktopRoomService.StartAsync;
        var options = new MainScreenOptions
        {
            SocialLogin = socialLogin ?? OfflineSocialLogin.Instance,
            Table = new TableScreenOptions { Advertising = adverts, SavesGame = true },
            Multiplayer = new MultiplayerOptions
            {
                Connection = connection,
                Table = new TableScreenOptions { Advertising = adverts },
            },
        };

        // The main screen with the lobby, the waiting room and the networked table after it; each load is
        // a log line, so a player's log tells which screen a report is about.
        MultiplayerScreens.Register(scene, options, built);
        scene.Screens.Loaded += (_, name) => scene.Platform.Log.Write("screen loaded: " + name);
        scene.Screens.Load(MainScreen.ScreenName);
    }

    /// <summary>
    /// Leaves the room service at exit, where the game ever reached for it: the connection is closed and
    /// a service this process started stops. Waits at most two seconds.
    /// </summary>
    public static void Close(Scene scene)
    {
        var connected = scene.Roots.Any(static r => r.GetComponent<PhotonNetworkManager>() is not null);
        if (!connected)
        {
            return;
        }

        try
        {
            if (!LeaveAsync(scene).Wait(TimeSpan.FromSeconds(2)))
            {
                scene.Platform.Log.Write("The room service did not close within 2 s; leaving it.");
            }
        }
        catch (AggregateException e)
        {
            scene.Platform.Log.Write("Closing the room service failed: " + e.InnerException?.Message);
        }
    }

    private static async Task LeaveAsync(Scene scene)
    {
        await MultiplayerScreens.CloseAsync(scene);
        await DesktopRoomService.StopAsync();
    }
}
