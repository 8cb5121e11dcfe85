namespace Velmoran.Game;

// The keyboard's hold on the human player's hand: a focus on one hand card, which the arrows move, and
// the layoff cycle over the meld ends the focused card fits. The focus is presentation only: every
// move it makes goes through the guarded moves, and every refusal is told through Refuse, as a drop's is.
public abstract partial class TableController
{
    private readonly List<(Pile Meld, bool AtFront)> _keyTargets = [];
    private card? _focusCard;
    private int _focusIndex;
    private int _keyChoice;

    /// <summary>Whether the keyboard's focus is shown: from the first key on the hand until the pointer is pressed.</summary>
    public bool KeyFocusShown { get; private set; }

    /// <summary>The human player's hand card the keyboard holds: the one it held while still in the hand, else the one now at its place. Null with an empty hand.</summary>
    public card? FocusedCard
    {
        get
        {
            var row = hand[HumanSeat];
            if (row.Count == 0)
            {
                return null;
            }

            var at = _focusCard is null ? -1 : row.IndexOf(_focusCard);
            if (at < 0)
            {
                _focusIndex = Math.Clamp(_focusIndex, 0, row.Count - 1);
                _focusCard = row[_focusIndex];
            }
            else
            {
                _focusIndex = at;
            }

            return _focusCard;
        }
    }

    /// <summary>The card whose layoff targets the keyboard is going round, while it is.</summary>
    public card? KeyLayOffCard { get; private set; }

    /// <summary>The meld end the keyboard's layoff cycle has chosen, while the cycle is open.</summary>
    public (Pile Meld, bool AtFront)? KeyLayOffChoice => KeyLayOffCard is null ? null : _keyTargets[_keyChoice];

    /// <summary>Moves the focus by <paramref name="step"/> cards along the hand, stopping at its ends; the first key only shows it.</summary>
    public void MoveKeyFocus(int step)
    {
        CancelKeyLayOff();
        if (RevealKeyFocus() is not { } c)
        {
            return;
        }

        var row = hand[HumanSeat];
        _focusIndex = Math.Clamp(row.IndexOf(c) + step, 0, row.Count - 1);
        _focusCard = row[_focusIndex];
    }

    /// <summary>Moves the focused card by <paramref name="step"/> places within the hand, as a drag within the hand does.</summary>
    public void MoveFocusedCard(int step)
    {
        CancelKeyLayOff();
        if (RevealKeyFocus() is not { } c)
        {
            return;
        }

        var to = hand[HumanSeat].IndexOf(c) + step;
        if ((uint)to >= (uint)hand[HumanSeat].Count)
        {
            return;
        }

        if (!RearrangeHand(HumanSeat, c, to))
        {
            Refuse(HumanSeat, CheckRearrange(HumanSeat, c));
        }
    }

    /// <summary>Selects the focused card for the meld, or takes it out of the selection (meld mode), as a tap does.</summary>
    public void SelectFocusedCard()
    {
        CancelKeyLayOff();
        if (RevealKeyFocus() is { } c && !SelectForMeld(HumanSeat, c))
        {
            Refuse(HumanSeat, CheckSelectForMeld(HumanSeat, c));
        }
    }

    /// <summary>Discards the focused card, as a drop on the discard pile does.</summary>
    public void DiscardFocusedCard()
    {
        CancelKeyLayOff();
        if (RevealKeyFocus() is { } c && !DiscardFromHand(HumanSeat, c))
        {
            Refuse(HumanSeat, CheckDiscard(HumanSeat, c));
        }
    }

    /// <summary>
    /// Opens the layoff cycle of the focused card on the first meld end it fits (the last for a step
    /// back), or goes on to the next (or previous) end, round the ends; refused with the reason when the
    /// card may not be laid off or fits no end.
    /// </summary>
    public void CycleKeyLayOff(int step)
    {
        if (RevealKeyFocus() is not { } c)
        {
            return;
        }

        if (KeyLayOffCard == c && _keyTargets.Count > 0)
        {
            _keyChoice = (_keyChoice + step + _keyTargets.Count) % _keyTargets.Count;
            return;
        }

        CancelKeyLayOff();
        var answer = CheckLayOffAnywhere(HumanSeat, c, _keyTargets);
        if (!answer.IsAllowed)
        {
            Refuse(HumanSeat, answer);
            return;
        }

        KeyLayOffCard = c;
        _keyChoice = step < 0 ? _keyTargets.Count - 1 : 0;
    }

    /// <summary>Lays the card off at the chosen end and closes the cycle; false when no cycle is open.</summary>
    public bool ConfirmKeyLayOff()
    {
        if (KeyLayOffCard is not { } c || KeyLayOffChoice is not { } choice)
        {
            return false;
        }

        var (meld, atFront) = choice;
        CancelKeyLayOff();
        if (!LayOff(HumanSeat, c, meld, atFront))
        {
            Refuse(HumanSeat, CheckLayOff(HumanSeat, c, meld, atFront));
        }

        return true;
    }

    /// <summary>Closes the layoff cycle; false when none was open.</summary>
    public bool CancelKeyLayOff()
    {
        if (KeyLayOffCard is null)
        {
            return false;
        }

        KeyLayOffCard = null;
        _keyTargets.Clear();
        return true;
    }

    /// <summary>Hides the focus (the pointer has been pressed) and closes the layoff cycle.</summary>
    public void HideKeyFocus()
    {
        KeyFocusShown = false;
        CancelKeyLayOff();
    }

    /// <summary>Closes the layoff cycle once its choice would no longer be taken (the turn moved on, the timer ended laying off).</summary>
    public void KeepKeyLayOff()
    {
        if (KeyLayOffCard is { } c && KeyLayOffChoice is { } choice && !CheckLayOff(HumanSeat, c, choice.Meld, choice.AtFront).IsAllowed)
        {
            CancelKeyLayOff();
        }
    }

    /// <summary>The focused card, once the focus is shown; the key that shows it does nothing more.</summary>
    private card? RevealKeyFocus()
    {
        if (!KeyFocusShown)
        {
            KeyFocusShown = true;
            return null;
        }

        return FocusedCard;
    }
}
