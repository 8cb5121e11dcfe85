using System.Numerics;
using Velmoran.Engine;
using Velmoran.RoomProtocol;

namespace Velmoran.Game;

/// <summary>
/// The waiting room of a shared table: on a panel, the four seats by name (the master marked, the empty
/// ones waiting for a pirate or the computer), the master's button that sets sail at once, and the way
/// back to the menu. The table screen opens for everyone as the game begins.
/// </summary>
public sealed class SharedWaitingRoomScreen
{
    private static readonly Vector2 PanelAt = new(0, 20);
    private static readonly Vector2 PanelSize = new(1000, 560);
    private const float SeatsTop = 100;
    private const float SeatStep = 56;

    private SharedWaitingRoomScreen(ScreenObject root) => Root = root;

    public ScreenObject Root { get; }

    public Text[] SeatNames { get; private init; } = [];

    /// <summary>What the room is waiting for, or why it failed.</summary>
    public Text Status { get; private init; } = null!;

    public Button SetSail { get; private init; } = null!;

    public Button Cancel { get; private init; } = null!;

    public static SharedWaitingRoomScreen Build(Scene scene, MultiplayerOptions options)
    {
        var session = SharedTableSession.Instance(scene);
        var root = scene.CreateObject(options.SharedWaitingRoomScreenName);
        root.SetActive(false);
        Ui.Image(scene, root, "Background", Vector2.Zero, ShellPictures.MenuBackground, new Vector2(Ui.Width, Ui.Height));
        var panel = Ui.Image(scene, root, "Panel", PanelAt, ShellPictures.Panel, PanelSize, catchesPointer: true).GameObject;
        Ui.Text(scene, panel, "Title", new Vector2(0, 190), "Who's aboard", Ui.TitleSize, Ui.Ink);
        var seats = Enumerable.Range(0, TableController.Seats)
            .Select(i => Ui.Text(scene, panel, "Seat" + i, new Vector2(0, SeatsTop - (SeatStep * i)), "", Ui.BodySize, Ui.Ink))
            .ToArray();
        var status = Ui.Text(scene, panel, "Status", new Vector2(0, -110), "Hailin' the harbour...", Ui.LabelSize, Ui.Ink);
        var setSail = Ui.Button(scene, panel, "SetSail", "Set sail", new Vector2(160, -190), Ui.SmallButton, session.Start, "Enter");
        var cancel = Ui.Button(scene, panel, "Cancel", "Cancel", new Vector2(-160, -190), Ui.SmallButton, () =>
        {
            session.Leave();
            scene.Screens.Load(options.MenuScreen);
        }, "Escape");
        setSail.GameObject.SetActive(false);

        var screen = new SharedWaitingRoomScreen(root) { SeatNames = seats, Status = status, SetSail = setSail, Cancel = cancel };
        void Show()
        {
            if (root.Destroyed)
            {
                session.Changed -= Show;
                return;
            }

            screen.Refresh(session);
            if (session.View is not null || session.Roster is { Started: true })
            {
                session.Changed -= Show;
                scene.Screens.Load(options.SharedTableScreen);
            }
        }

        session.Changed += Show;
        session.WaitingRoom = screen;
        screen.Refresh(session);
        root.SetActive(true);
        return screen;
    }

    private void Refresh(SharedTableSession session)
    {
        if (session.Error.Length > 0)
        {
            Status.text = session.Error;
            SetSail.GameObject.SetActive(false);
            return;
        }

        if (session.Roster is not { } roster)
        {
            return;
        }

        for (var i = 0; i < SeatNames.Length; i++)
        {
            var name = i < roster.Names.Length ? roster.Names[i] : "";
            SeatNames[i].text = name.Length == 0 ? "An empty seat"
                : i == roster.MasterSeat ? name + " (captain)"
                : roster.Seats[i] == SeatKind.Held ? name + " (adrift)"
                : name;
        }

        var aboard = roster.Names.Count(n => n.Length > 0);
        SetSail.GameObject.SetActive(session.IsMaster);
        Status.text = session.IsMaster
            ? "Set sail when ye will: the computer takes the empty seats."
            : $"{aboard} aboard: waitin' for the captain to set sail.";
    }
}
