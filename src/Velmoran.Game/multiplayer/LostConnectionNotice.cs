using System.Numerics;
using Velmoran.Engine;
using Velmoran.Net;

namespace Velmoran.Game;

/// <summary>
/// The word a multiplayer screen gives when the room service goes from under it: a lost or refused
/// connection, or (where the screen needs a room) a room the player did not leave, shows one line in a
/// window over the screen with the way back to the menu, in place of a screen that waits for nothing.
/// What the player asked for (leaving, cancelling, the menu) changes screens first, so it never shows.
/// </summary>
public sealed class LostConnectionNotice : Component, IRoomCallbacks
{
    public const string ConnectionLostLine = "Blast! The line to the crew be cut. Back to port with ye.";
    public const string ServiceFullLine = "Every berth be taken, matey. Try again later.";
    public const string CannotReachLine = "No crew answers the call, matey. Try again later.";
    public const string RoomLostLine = "Yer crew be scattered to the winds, and the room with 'em.";

    /// <summary>Whether losing the room is news here (the waiting room and the table), or only the connection (the lobby).</summary>
    public bool NeedsRoom { get; set; }

    /// <summary>The screen the way back loads.</summary>
    public int MenuScreen { get; set; }

    /// <summary>The window: hidden until there is word to give.</summary>
    public ScreenObject? Window { get; set; }

    public Text? Line { get; set; }

    /// <summary>The line shown, or empty while none is.</summary>
    public string Shown => Window is { ActiveSelf: true } ? Line?.text ?? "" : "";

    private RoomClient Client => PhotonNetworkManager.Instance(Scene).Client;

    /// <summary>Builds the hidden window over <paramref name="root"/> and the notice that shows it.</summary>
    public static LostConnectionNotice Build(Scene scene, ScreenObject root, int menuScreen, bool needsRoom)
    {
        var window = scene.CreateObject("LostConnection", root);
        Ui.Shade(scene, window, "Shade", Vector2.Zero);
        var panel = Ui.Image(scene, window, "Panel", Vector2.Zero, ShellPictures.Panel, new Vector2(1000, 320), catchesPointer: true).GameObject;
        var line = Ui.Text(scene, panel, "Line", new Vector2(0, 50), "", Ui.BodySize, Ui.Ink);
        var notice = scene.CreateObject(nameof(LostConnectionNotice), root).AddComponent<LostConnectionNotice>();
        notice.NeedsRoom = needsRoom;
        notice.MenuScreen = menuScreen;
        notice.Window = window;
        notice.Line = line;
        // Wider than the small button, so the hotkey's tag clears the end of the label.
        Ui.Button(scene, panel, "BackToPort", "Back to port", new Vector2(0, -80), new Vector2(330, Ui.SmallButton.Y), notice.BackToMenu, "Enter");
        window.SetActive(false);
        return notice;
    }

    protected override void OnEnable() => Client.AddCallbackTarget(this);

    protected override void OnDisable() => Client.RemoveCallbackTarget(this);

    public void OnDisconnected(DisconnectCause cause)
    {
        if (cause == DisconnectCause.ClientDisconnect)
        {
            return;
        }
        Show(cause switch
        {
            DisconnectCause.CannotConnect when Client.DisconnectReason.StartsWith("The room service is full", StringComparison.Ordinal) => ServiceFullLine,
            DisconnectCause.CannotConnect => CannotReachLine,
            _ => ConnectionLostLine,
        });
    }

    public void OnLeftRoom()
    {
        // A connection lost in a room leaves it first; its own line follows at once and stays.
        if (NeedsRoom && Client.IsConnected)
        {
            Show(RoomLostLine);
        }
    }

    /// <summary>Back to the menu: the connection, if any, is closed first, so nothing on its way seats the player again.</summary>
    public void BackToMenu()
    {
        Client.Disconnect();
        Scene.Screens.Load(MenuScreen);
    }

    private void Show(string line)
    {
        Platform.Log.Write(line);
        if (Line is { } text)
        {
            text.text = line;
        }
        if (Window is { } window)
        {
            window.SetActive(true);
            window.SetAsLastSibling();
        }
    }
}
