using System.Numerics;
using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Tutorial;

/// <summary>
/// The scripted tour of the tutorial video: from the main menu to the table, a deal, a purchase, a draw,
/// meld mode and a meld, the layoffs and the discard that ends the hand. It plays as a player would,
/// only through the pointer (moved smoothly, so the video can show it) and the game's own buttons and
/// drags, one scene frame at a time, and sets the caption for each step in the game's voice. A course
/// the script does not expect (the dealer is not seat 3, or seat 3 takes the queen) is a failure that
/// says where; the recorder then tries the next seed.
/// </summary>
internal sealed class TutorialTour
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>The frames one step may wait for the table before the tour gives up.</summary>
    private const int Patience = 60 * 60;

    private readonly Scene _scene;
    private readonly MainScreen _screen;
    private readonly IEnumerator<object?> _script;

    public TutorialTour(Scene scene, MainScreen screen)
    {
        _scene = scene;
        _screen = screen;
        _script = Script().GetEnumerator();
        Pointer = new Vector2(300, -300);
    }

    /// <summary>Where the pointer is, in the layout frame.</summary>
    public Vector2 Pointer { get; private set; }

    /// <summary>Whether the pointer's button is held (the video draws it pressed).</summary>
    public bool Pressed { get; private set; }

    public string Caption { get; private set; } = "";

    public bool Done { get; private set; }

    /// <summary>Why the tour could not go on; null while it goes as planned.</summary>
    public string? Failure { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    private TableController Table => _screen.Table.Controller;

    /// <summary>Runs the next step of the script and then one frame of the scene.</summary>
    public void Frame()
    {
        if (Done)
        {
            return;
        }

        if (!_script.MoveNext())
        {
            Done = true;
            return;
        }

        _scene.RunFrame(FrameSeconds);
        Frames++;
    }

    /// <summary>Plays the whole tour with no window; true when it went as planned.</summary>
    public bool RunHeadless(int frameLimit = 60 * 300)
    {
        while (!Done && Frames < frameLimit)
        {
            Frame();
        }

        return Done && Failure is null;
    }

    private IEnumerable<object?> Script()
    {
        Caption = "Ahoy, matey! Welcome aboard Velmoran Rummy: four seats, seven contracts, one hand each.";
        foreach (var f in Wait(3.5f))
        {
            yield return f;
        }

        Caption = "Choose Single Player to sit down against three scallywags of the seven seas.";
        TourDeck.StackNextDeal(Table);
        foreach (var f in Tap(_screen.SinglePlayer.GameObject.WorldPosition))
        {
            yield return f;
        }

        foreach (var f in Until(() => Table.STATE == TableController.DEALINGFIRSTHAND, "the first deal"))
        {
            yield return f;
        }

        Caption = "Ten cards be dealt to every seat, and one card is turned up on the discard pile.";
        foreach (var f in Until(() => Table.STATE >= TableController.WAITFORCARDDRAW, "the deal's end"))
        {
            yield return f;
        }

        if (Table.dealerID != 3)
        {
            Fail($"the dealer is seat {Table.dealerID}, not seat 3");
            yield break;
        }

        Caption = "Seven contracts make a game. The first: two sets o' three cards of one rank, laid down together.";
        foreach (var f in Until(() => Table.STATE == TableController.ASKFOREXTRA && Table.AskedSeat == 0 && Table.extray.GameObject.ActiveSelf, "the offer of the queen"))
        {
            yield return f;
        }

        if (Table.discard.Count != 1 || Table.discard[^1].number != 12)
        {
            Fail("the queen is no longer on the discard pile when seat 0 is offered it");
            yield break;
        }

        Caption = "A scallywag drew from the deck, so ye may buy the top discard out o' turn, for a penalty card!";
        foreach (var f in Wait(1.5f))
        {
            yield return f;
        }

        foreach (var f in Tap(_screen.Table.Controller.extray.GameObject.WorldPosition))
        {
            yield return f;
        }

        Caption = "Ye bought the queen, and a penalty card came off the deck with it.";
        foreach (var f in Until(() => Table.STATE == TableController.WAITFORCARDDRAW && Table.currentPlayer == 0, "seat 0's turn"))
        {
            yield return f;
        }

        Caption = "Yer turn! Every turn begins with a draw: from the deck, or the top discard.";
        foreach (var f in Wait(1.2f))
        {
            yield return f;
        }

        foreach (var f in Tap(_screen.Table.DrawFromDeck.GameObject.WorldPosition))
        {
            yield return f;
        }

        foreach (var f in Until(() => Table.STATE == TableController.WAITFORMELDORDISCARD && Table.currentPlayer == 0, "seat 0's meld"))
        {
            yield return f;
        }

        Caption = "Ye hold the contract! Press Meld, tap the cards o' both sets, then press Meld again.";
        foreach (var f in Wait(1f))
        {
            yield return f;
        }

        foreach (var f in Tap(Table.meldButton.GameObject.WorldPosition))
        {
            yield return f;
        }

        var hand = Table.hand[0];
        var sevens = hand.Where(c => c.number == 7).Take(3).ToList();
        var queens = hand.Where(c => c.number == 12).Take(3).ToList();
        foreach (var c in sevens.Concat(queens))
        {
            foreach (var f in Tap(PressPoint(c), 0.45f))
            {
                yield return f;
            }
        }

        foreach (var f in Tap(Table.meldButton.GameObject.WorldPosition))
        {
            yield return f;
        }

        foreach (var f in Until(() => Table.STATE == TableController.LAYOFF && Table.alreadyMeld[0], "seat 0's melds"))
        {
            yield return f;
        }

        Caption = "Melded! Now lay off: drag a card onto the end of a meld it fits.";
        foreach (var f in Wait(1f))
        {
            yield return f;
        }

        while (hand.FirstOrDefault(c => c.number is 7 or 12) is { } fit)
        {
            var meld = Table.meldZone[0, 0].Any(c => c.number == fit.number) ? Table.meldZone[0, 0] : Table.meldZone[0, 1];
            var count = meld.Count;
            foreach (var f in Drag(PressPoint(fit), MeldEnd(meld)))
            {
                yield return f;
            }

            if (meld.Count != count + 1)
            {
                Fail($"the layoff of {fit} did not land on its meld");
                yield break;
            }

            Caption = "Every card that fits a meld's end may go: the fewer left in yer hand, the better.";
        }

        Caption = "Drop yer last card on the discard pile, and ye go out!";
        foreach (var f in Wait(0.8f))
        {
            yield return f;
        }

        var last = hand.Single();
        var discard = new Vector2(TableController.DiscardPosition.X, TableController.DiscardPosition.Y - card.DragLift);
        foreach (var f in Drag(PressPoint(last), discard))
        {
            yield return f;
        }

        foreach (var f in Until(() => Table.STATE == TableController.HANDEND, "the hand's end"))
        {
            yield return f;
        }

        Caption = "Ye went out! The cards left in the other hands count against 'em on the score board.";
        foreach (var f in Wait(2.6f))
        {
            yield return f;
        }

        // The table would deal the next contract now; the tour's last words stand over this one.
        _scene.Clock.Speed = 0;
        Caption = "The lowest total after seven contracts wins the game. Fair winds, matey!";
        foreach (var f in Wait(4f))
        {
            yield return f;
        }
    }

    private void Fail(string why)
    {
        Failure = why;
        Done = true;
    }

    private IEnumerable<object?> Wait(float seconds)
    {
        for (var i = 0; i < (int)(seconds / FrameSeconds); i++)
        {
            yield return null;
        }
    }

    private IEnumerable<object?> Until(Func<bool> condition, string what)
    {
        for (var i = 0; !condition(); i++)
        {
            if (i >= Patience)
            {
                Fail("the table never came to " + what);
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>Moves the pointer to a point of the layout frame along an eased path.</summary>
    private IEnumerable<object?> MoveTo(Vector2 to, float seconds)
    {
        var from = Pointer;
        var frames = Math.Max(1, (int)(seconds / FrameSeconds));
        for (var i = 1; i <= frames; i++)
        {
            var t = i / (float)frames;
            var eased = t * t * (3 - (2 * t));
            Pointer = Vector2.Lerp(from, to, eased);
            _scene.Input.Move(_scene.Input.ToPixels(Pointer));
            yield return null;
        }
    }

    private IEnumerable<object?> Tap(Vector2 at, float travel = 0.8f)
    {
        foreach (var f in MoveTo(at, travel))
        {
            yield return f;
        }

        foreach (var f in Wait(0.15f))
        {
            yield return f;
        }

        Pressed = true;
        _scene.Input.Down(_scene.Input.ToPixels(at));
        foreach (var f in Wait(0.12f))
        {
            yield return f;
        }

        Pressed = false;
        _scene.Input.Up(_scene.Input.ToPixels(at));
        foreach (var f in Wait(0.3f))
        {
            yield return f;
        }
    }

    private IEnumerable<object?> Drag(Vector2 from, Vector2 to)
    {
        foreach (var f in MoveTo(from, 0.6f))
        {
            yield return f;
        }

        foreach (var f in Wait(0.15f))
        {
            yield return f;
        }

        Pressed = true;
        _scene.Input.Down(_scene.Input.ToPixels(from));
        yield return null;
        foreach (var f in MoveTo(to, 0.7f))
        {
            yield return f;
        }

        foreach (var f in Wait(0.1f))
        {
            yield return f;
        }

        Pressed = false;
        _scene.Input.Up(_scene.Input.ToPixels(to));
        foreach (var f in Wait(0.35f))
        {
            yield return f;
        }
    }

    /// <summary>A point that a press on the card reaches: its middle, or else a point of the part the next card leaves showing.</summary>
    private Vector2 PressPoint(card c)
    {
        if (c.GameObject.TryGetBox(out var box))
        {
            for (var step = 0; step <= 8; step++)
            {
                foreach (var side in new[] { -1, 1 })
                {
                    var p = box.Center + new Vector2(side * step * box.Size.X / 16, 0);
                    if (_scene.PointerTargetAt(p) == c.GameObject)
                    {
                        return p;
                    }
                }
            }
        }

        return c.GameObject.WorldPosition;
    }

    /// <summary>Where a dragged card lets go so that it lies over a meld's last card, just beyond it.</summary>
    private static Vector2 MeldEnd(Pile meld)
    {
        var end = meld[^1].GameObject.WorldPosition;
        var next = meld.Count > 1 ? meld[^2].GameObject.WorldPosition : end - Vector2.UnitX;
        var outward = end == next ? Vector2.UnitX : Vector2.Normalize(end - next);
        return end + (outward * 50) - new Vector2(0, card.DragLift);
    }
}
