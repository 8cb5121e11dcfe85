using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// Takes a window through the multiplayer game the way a person would, one tap at a time through the
/// pointer: it types the player's name where the game asks for one, signs in as a guest, opens Multiplayer
/// and presses Find a crew, then waits while the lobby finds a room and the waiting room counts down. At the networked table
/// it presses the name-entry button, and when it was asked to, hands seat 0 to a
/// <see cref="Seat0PointerPlayer"/>. With <see cref="SharesTable"/> it presses Share a table instead and
/// plays its seat at the shared table (CrewPilot.Shared). Each step is one log line, so two windows'
/// logs tell the course.
/// </summary>
public sealed partial class CrewPilot
{
    /// <summary>Frames between two of its taps, so someone watching sees each one.</summary>
    public const int FramesBetweenTaps = 20;

    /// <summary>Frames on the main screen after Find a crew before it is pressed again (the lobby did not open).</summary>
    public const int FramesBeforeAskingAgain = 600;

    private readonly Scene _scene;
    private readonly string _name;
    private readonly bool _playsSeat0;
    private MainScreen? _main;
    private NetworkedTableScreen? _table;
    private bool _namesPressed;
    private int _frame;
    private int _lastTap;
    private int _askedAt = -FramesBeforeAskingAgain;

    public CrewPilot(Scene scene, string name, bool playsSeat0)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        _scene = scene;
        _name = name;
        _playsSeat0 = playsSeat0;
    }

    /// <summary>Seat 0's player at the networked table last built, once there is one.</summary>
    public Seat0PointerPlayer? Player { get; private set; }

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Takes the main screen just built; the first one also tells it of every networked table built.</summary>
    public void Watch(MainScreen main)
    {
        ArgumentNullException.ThrowIfNull(main);
        if (_main is null)
        {
            main.Options.Multiplayer.TableBuilt += OnTableBuilt;
        }

        _main = main;
    }

    /// <summary>Looks at the screen shown and queues at most one gesture for the next frame.</summary>
    public void Act()
    {
        _frame++;
        var shown = _scene.Screens.CurrentName;
        if (SharesTable && _main is { } at && ActShared(at.Options.Multiplayer, shown))
        {
            return;
        }

        if (_table is { } table && shown == _main?.Options.Multiplayer.TableScreenName)
        {
            AtTable(table);
        }
        else if (_main is { Root: { Destroyed: false, ActiveInHierarchy: true } } main && _frame - _lastTap >= FramesBetweenTaps)
        {
            OnMainScreen(main);
        }
    }

    private void OnTableBuilt(NetworkedTableScreen table)
    {
        _table = table;
        _namesPressed = false;
        Player = _playsSeat0 ? new Seat0PointerPlayer(table.Table) : null;
    }

    private void OnMainScreen(MainScreen main)
    {
        var menu = main.Menu;
        if (menu.NameWindow is { ActiveInHierarchy: true })
        {
            if (main.NameInput.text.Length == 0)
            {
                Tap(main.NameInput.GameObject, null);
                _scene.Input.Type(_name);
                Said($"typed the name {_name}");
            }
            else
            {
                Tap(main.NameConfirm.GameObject, main.NameConfirm.Label);
            }

            return;
        }

        // Signed in as a guest first, so the room sees a name (the sign-in popup closes itself).
        if (main.SignInPopup.Profile.NickName.Length == 0)
        {
            var button = main.SignInGuest.GameObject.ActiveInHierarchy ? main.SignInGuest : main.SignIn;
            if (button.GameObject.ActiveInHierarchy)
            {
                Tap(button.GameObject, button.Label);
            }

            return;
        }

        if (menu.currentLayer != MenuManager.MultiplayerLayer)
        {
            if (main.Multiplayer.GameObject.ActiveInHierarchy)
            {
                Tap(main.Multiplayer.GameObject, main.Multiplayer.Label);
            }

            return;
        }

        var entry = SharesTable ? main.ShareTable : main.FindCrew;
        if (entry.GameObject.ActiveInHierarchy && _frame - _askedAt >= FramesBeforeAskingAgain)
        {
            _askedAt = _frame;
            Tap(entry.GameObject, entry.Label);
        }
    }

    private void AtTable(NetworkedTableScreen table)
    {
        var m = table.Controller;
        if (!_namesPressed)
        {
            if (m.STATE == TableController.GETNAMES && m.enterNames.GameObject.ActiveInHierarchy && _frame - _lastTap >= FramesBetweenTaps)
            {
                _namesPressed = true;
                var network = PhotonNetworkManager.Instance(_scene);
                var room = network.Client.CurrentRoom;
                Said($"at the networked table of room {room?.Name ?? "-"} with {room?.PlayerCount ?? 0} players: {m.Shoe.Count} cards of its own, {network.RemoteCopies.Count} objects of the others'");
                Tap(m.enterNames.GameObject, m.enterNames.Label);
            }

            return;
        }

        if (Player is { } player && player.Act() && player.Gestures == 1)
        {
            Said($"seat 0's first move at the table; {PhotonNetworkManager.Instance(_scene).RemoteCopies.Count} objects of the other players held here");
        }
    }

    private void Tap(ScreenObject target, string? label)
    {
        var px = _scene.Input.ToPixels(target.WorldPosition);
        _scene.Input.Down(px);
        _scene.Input.Up(px);
        _lastTap = _frame;
        Taps++;
        if (label is not null)
        {
            Said($"pressed {label}");
        }
    }

    private void Said(string what) => _scene.Platform.Log.Write("autoplay: " + what);
}
