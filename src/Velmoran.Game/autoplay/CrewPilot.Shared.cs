using System.Globalization;
using System.Numerics;
using Velmoran.Engine;
using Velmoran.RoomProtocol;

namespace Velmoran.Game;

// At the shared tables: in the harbour it joins the first open table, or opens a new one when none is
// open for a while; as captain it sets sail once a second pirate is aboard (or after a long wait
// alone). At the table it plays its seat by taps and drags as a person would, waiting a moment after
// each view so that every window shows it, and logs each person's turn as the service's view has it;
// with DropAtTurn it drops its connection at that turn of its own and takes the seat back with Rejoin.
public sealed partial class CrewPilot
{
    /// <summary>Frames in an empty harbour before it opens a table itself.</summary>
    public const int FramesBeforeOpening = 90;

    /// <summary>Frames a captain waits alone before setting sail with the computer at every other seat.</summary>
    public const int FramesAloneBeforeSailing = 1800;

    /// <summary>Frames a view is shown before the pilot acts on it, so that every window has drawn it.</summary>
    public const int FramesOnAView = 15;

    /// <summary>Frames between two of its gestures at the shared table.</summary>
    public const int FramesBetweenMoves = 10;

    /// <summary>Frames it waits for the table's answer to a move before it tries the view again.</summary>
    public const int FramesForAnAnswer = 60;

    /// <summary>Frames between the dropped line and the press of Rejoin.</summary>
    public const int FramesAdrift = 300;

    private int _harbourFrames;
    private int _seatedAt = -1;
    private long _viewSeen = -1;
    private int _viewAt;
    private int _ownTurns;
    private bool _rearranged;
    private bool _sorted;
    private int _droppedAt = -1;
    private bool _dropDone;
    private bool _endSaid;
    private string _turnSaid = "";
    private string _hintSaid = "";
    private long _movedOn = -1;

    /// <summary>Presses Share a table, not Find a crew, and plays at the shared table.</summary>
    public bool SharesTable { get; init; }

    /// <summary>The turn of its own (from 1) at which it drops its connection and rejoins; 0 never.</summary>
    public int DropAtTurn { get; init; }

    /// <summary>The name of a screenshot the pilot asks for now (the host saves the next frame drawn), or null.</summary>
    public string? TakeScreenshot()
    {
        var name = _screenshot;
        _screenshot = null;
        return name;
    }

    private string? _screenshot;

    /// <summary>True when a shared screen is shown and was handled.</summary>
    private bool ActShared(MultiplayerOptions mp, string? shown)
    {
        var session = SharedTableSession.Instance(_scene);
        if (shown == mp.SharedWaitingRoomScreenName && session.WaitingRoom is { } room)
        {
            if (_frame - _lastTap >= FramesBetweenTaps)
            {
                InHarbour(session, room);
            }

            return true;
        }

        if (shown == mp.SharedTableScreenName && session.Table is { } table)
        {
            AtSharedTable(session, table);
            return true;
        }

        return false;
    }

    private void InHarbour(SharedTableSession session, SharedWaitingRoomScreen room)
    {
        if (session.Seat is not { Seated: true })
        {
            if (session.Tables is not { } tables)
            {
                return;
            }

            _harbourFrames++;
            if (tables.Length > 0)
            {
                Tap(room.OpenTables[0].GameObject, room.OpenTables[0].Label);
            }
            else if (_harbourFrames >= FramesBeforeOpening)
            {
                Tap(room.OpenNew.GameObject, room.OpenNew.Label);
            }
            else if (_harbourFrames % FramesBetweenTaps == 0)
            {
                Tap(room.LookAgain.GameObject, null);
            }

            return;
        }

        if (_seatedAt < 0)
        {
            _seatedAt = _frame;
            Said("aboard " + session.TableName);
        }

        var aboard = session.Roster?.Names.Count(n => n.Length > 0) ?? 0;
        if (room.SetSail.GameObject.ActiveInHierarchy && (aboard >= 2 || _frame - _seatedAt >= FramesAloneBeforeSailing))
        {
            Said($"{aboard} aboard {session.TableName}: " + string.Join(", ", session.Roster!.Names.Where(n => n.Length > 0)));
            Tap(room.SetSail.GameObject, room.SetSail.Label);
        }
    }

    private void AtSharedTable(SharedTableSession session, SharedTableScreen table)
    {
        if (session.Dropped)
        {
            if (_frame - _droppedAt == FramesAdrift / 2)
            {
                _screenshot = "shared-adrift";
            }
            else if (_frame - _droppedAt >= FramesAdrift && _frame - _lastTap >= FramesBetweenTaps)
            {
                Tap(table.Rejoin.GameObject, table.Rejoin.Label);
            }

            return;
        }

        if (table.Hint.text != _hintSaid)
        {
            _hintSaid = table.Hint.text;
            if (_hintSaid.Length > 0)
            {
                Said("the table said: " + _hintSaid);
            }
        }

        if (session.View is not { } v)
        {
            return;
        }

        if (v.Version != _viewSeen)
        {
            _viewSeen = v.Version;
            _viewAt = _frame;
            Seen(v);
        }

        if (v.GameOver || v.Seat < 0 || _frame - _viewAt < FramesOnAView || _frame - _lastTap < FramesBetweenMoves)
        {
            return;
        }

        // A move sent on this view waits for the table's answer (a newer view, or a refusal in the hint).
        if (v.Version == _movedOn && table.Hint.text.Length == 0 && _frame - _lastTap < FramesForAnAnswer)
        {
            return;
        }

        Play(session, table, v);
    }

    // Each person's turn as it begins, the same line in every window that sees it.
    private void Seen(TableView v)
    {
        if (v.GameOver)
        {
            if (!_endSaid)
            {
                _endSaid = true;
                var order = Enumerable.Range(0, v.Points.Length).OrderBy(s => v.Points[s]).Select(s => $"{v.Names[s]} {v.Points[s]}");
                Said("game over at v" + v.Version + ": " + string.Join(", ", order) + (v.Seat >= 0 && HandStatistics.Won(v.Seat, v.Points) ? "; won" : "; lost"));
                _screenshot = "shared-end";
            }

            return;
        }

        if (v.State != TableController.WAITFORCARDDRAW || v.Seats[v.CurrentPlayer] == SeatKind.Computer)
        {
            return;
        }

        // One line a turn, though a turn may be sent again (a seat held or taken back changes the view).
        var turn = $"{v.Contract} {v.CurrentPlayer} {v.Discard.Length} {v.DeckCount}";
        if (turn == _turnSaid)
        {
            return;
        }

        _turnSaid = turn;
        var top = v.Discard.Length > 0 ? v.Discard[^1].Code : "none";
        var scores = string.Join(" | ", Enumerable.Range(0, v.Names.Length).Select(s => $"{v.Names[s]} {v.Points[s]}"));
        Said($"turn of {v.Names[v.CurrentPlayer]} at v{v.Version}: contract {v.Contract + 1}, discard top {top} of {v.Discard.Length}, deck {v.DeckCount}, scores {scores}");
        _screenshot = "shared-v" + v.Version.ToString("D4", CultureInfo.InvariantCulture);
        if (v.CurrentPlayer == v.Seat)
        {
            _ownTurns++;
        }
    }

    // The seat's move now, one gesture: pass an offer, drop the line at the turn asked for, draw, put
    // the first card last by a drag and sort once, then discard the hand's last card.
    private void Play(SharedTableSession session, SharedTableScreen table, TableView v)
    {
        if (table.Pass.GameObject.ActiveInHierarchy)
        {
            Move(v, table.Pass);
            return;
        }

        if (v.CurrentPlayer != v.Seat)
        {
            return;
        }

        if (DropAtTurn > 0 && _ownTurns >= DropAtTurn && !_dropDone)
        {
            _dropDone = true;
            _droppedAt = _frame;
            Said($"dropping the connection at turn {_ownTurns} of its own");
            session.DropConnection();
            return;
        }

        if (table.DrawFromDeck.GameObject.ActiveInHierarchy)
        {
            Move(v, table.DrawFromDeck);
        }
        else if (v.State == TableController.MELDING)
        {
            Move(v, table.Meld);
        }
        else if (v.State is TableController.WAITFORMELDORDISCARD or TableController.WAITFORDISCARD or TableController.LAYOFF && table.HandCards.Count > 1)
        {
            if (!_rearranged)
            {
                _rearranged = true;
                var first = table.HandCards[0].GameObject.WorldPosition;
                var beyond = table.HandCards[^1].GameObject.WorldPosition + new Vector2(120, 0);
                _scene.Input.Down(_scene.Input.ToPixels(first - new Vector2(20, 0)));
                _scene.Input.Move(_scene.Input.ToPixels(beyond));
                _scene.Input.Up(_scene.Input.ToPixels(beyond));
                _lastTap = _frame;
                Said($"dragged {v.Hand[0].Code} to the end of the hand");
            }
            else if (!_sorted)
            {
                _sorted = true;
                Tap(table.Sort.GameObject, table.Sort.Label);
            }
            else if (v.State == TableController.WAITFORDISCARD)
            {
                _movedOn = v.Version;
                Tap(table.HandCards[^1].GameObject, "the card " + v.Hand[^1].Code);
            }
            else if (table.Discard.GameObject.ActiveInHierarchy)
            {
                if (table.ChosenCard == v.Hand[^1].Id)
                {
                    Move(v, table.Discard);
                }
                else
                {
                    Tap(table.HandCards[^1].GameObject, "the card " + v.Hand[^1].Code);
                }
            }
        }
    }

    private void Move(TableView v, Button button)
    {
        _movedOn = v.Version;
        Tap(button.GameObject, button.Label);
    }
}
