using System.Globalization;
using System.Numerics;
using Velmoran.Engine;
using Velmoran.RoomProtocol;

namespace Velmoran.Game;

/// <summary>
/// The harbour and the waiting room of the shared tables, on one panel. In the harbour the open tables
/// are listed by name with how many sit there: a tap on one sits down there, "Open a new table" opens
/// one of a new name. Once seated, the panel names the table and its four seats (the master marked,
/// the empty ones waiting for a pirate or the computer), with the master's button that sets sail at
/// once; the table screen opens for everyone as the game begins.
/// </summary>
public sealed class SharedWaitingRoomScreen
{
    /// <summary>The open tables the harbour shows at once.</summary>
    public const int ListedTables = 5;

    private static readonly Vector2 PanelAt = new(0, 20);
    private static readonly Vector2 PanelSize = new(1000, 620);
    private static readonly Vector2 TableButton = new(620, 54);
    private const float SeatsTop = 110;
    private const float SeatStep = 56;
    private const float ListTop = 120;
    private const float ListStep = 62;

    private SharedWaitingRoomScreen(ScreenObject root) => Root = root;

    public ScreenObject Root { get; }

    /// <summary>The heading: the harbour's, or the name of the table sat at.</summary>
    public Text Title { get; private init; } = null!;

    /// <summary>The part shown before a seat is taken: the list of open tables.</summary>
    public ScreenObject Harbour { get; private init; } = null!;

    /// <summary>The open tables, one button each, top first; the ones not needed are hidden.</summary>
    public Button[] OpenTables { get; private init; } = [];

    public Button OpenNew { get; private init; } = null!;

    public Button LookAgain { get; private init; } = null!;

    /// <summary>The part shown once seated: who is aboard.</summary>
    public ScreenObject Aboard { get; private init; } = null!;

    public Text[] SeatNames { get; private init; } = [];

    /// <summary>What the room is waiting for, or why it failed.</summary>
    public Text Status { get; private init; } = null!;

    public Button SetSail { get; private init; } = null!;

    public Button Cancel { get; private init; } = null!;

    public static SharedWaitingRoomScreen Build(Scene scene, MultiplayerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var session = SharedTableSession.Instance(scene);
        var root = scene.CreateObject(options.SharedWaitingRoomScreenName);
        root.SetActive(false);
        Ui.Image(scene, root, "Background", Vector2.Zero, ShellPictures.MenuBackground, new Vector2(Ui.Width, Ui.Height));
        var panel = Ui.Image(scene, root, "Panel", PanelAt, ShellPictures.Panel, PanelSize, catchesPointer: true).GameObject;
        var title = Ui.Text(scene, panel, "Title", new Vector2(0, 230), "The harbour", Ui.TitleSize, Ui.Ink);
        title.SingleLine = true;
        title.MaxWidth = PanelSize.X - (2 * Ui.Margin);

        var harbour = Ui.Node(scene, panel, "Harbour", Vector2.Zero);
        var tables = Enumerable.Range(0, ListedTables)
            .Select(i => Ui.Button(scene, harbour, "OpenTable" + i, "", new Vector2(0, ListTop - (ListStep * i)), TableButton, null))
            .ToArray();
        var openNew = Ui.Button(scene, harbour, "OpenNew", "Open a new table", new Vector2(0, -205), Ui.SmallButton, session.OpenTable, "N");
        var lookAgain = Ui.Button(scene, harbour, "LookAgain", "Look again", new Vector2(330, -205), Ui.SmallButton, session.ListTables, "R");

        var aboard = Ui.Node(scene, panel, "Aboard", Vector2.Zero);
        var seats = Enumerable.Range(0, TableController.Seats)
            .Select(i => Ui.Text(scene, aboard, "Seat" + i, new Vector2(0, SeatsTop - (SeatStep * i)), "", Ui.BodySize, Ui.Ink))
            .ToArray();
        var setSail = Ui.Button(scene, aboard, "SetSail", "Set sail", new Vector2(160, -205), Ui.SmallButton, session.Start, "Enter");
        var status = Ui.Text(scene, panel, "Status", new Vector2(0, -125), "Hailin' the harbour...", Ui.LabelSize, Ui.Ink);
        status.MaxWidth = PanelSize.X - (2 * Ui.Margin);
        var cancel = Ui.Button(scene, panel, "Cancel", "Cancel", new Vector2(-330, -205), Ui.SmallButton, () =>
        {
            session.Leave();
            scene.Screens.Load(options.MenuScreen);
        }, "Escape");
        setSail.GameObject.SetActive(false);
        aboard.SetActive(false);
        harbour.SetActive(false);

        var screen = new SharedWaitingRoomScreen(root)
        {
            Title = title,
            Harbour = harbour,
            OpenTables = tables,
            OpenNew = openNew,
            LookAgain = lookAgain,
            Aboard = aboard,
            SeatNames = seats,
            Status = status,
            SetSail = setSail,
            Cancel = cancel,
        };
        for (var i = 0; i < tables.Length; i++)
        {
            var row = i;
            tables[i].AddListener(() =>
            {
                if (session.Tables is { } list && row < list.Length)
                {
                    session.SitAt(list[row].Name);
                }
            });
        }

        void Show()
        {
            if (root.Destroyed)
            {
                session.Changed -= Show;
                return;
            }

            screen.Refresh(session);
            if (session.Seat is { Seated: true } && (session.View is not null || session.Roster is { Started: true }))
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
        var seated = session.Seat is { Seated: true };
        Harbour.SetActive(!seated && session.Tables is not null);
        Aboard.SetActive(seated);
        if (!seated)
        {
            ShowHarbour(session);
            return;
        }

        Title.text = session.TableName;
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

    private void ShowHarbour(SharedTableSession session)
    {
        Title.text = "The harbour";
        var list = session.Tables ?? [];
        for (var i = 0; i < OpenTables.Length; i++)
        {
            var shown = i < list.Length;
            OpenTables[i].GameObject.SetActive(shown);
            if (shown)
            {
                OpenTables[i].Label = list[i].Name + "  (" + list[i].People.ToString(CultureInfo.InvariantCulture) + " aboard)";
            }
        }

        Status.text = session.Error.Length > 0 ? session.Error
            : session.Tables is null ? "Hailin' the harbour..."
            : list.Length == 0 ? "No table is waitin' for a crew: open a new one."
            : "Join a table, or open a new one.";
    }
}
