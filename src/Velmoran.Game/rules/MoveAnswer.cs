using System.Globalization;

namespace Velmoran.Game;

/// <summary>
/// The table's answer to "would this move succeed?": allowed, or the rule that stops it. The answer is
/// a small value; its words are made only when they are read, so asking costs nothing.
/// </summary>
/// <param name="Why">The rule that stops the move; <see cref="Refusal.None"/> when the move is allowed.</param>
/// <param name="Group">The contract's group the answer speaks of (0 or 1), where it speaks of one.</param>
/// <param name="Count">The cards selected, for answers about a selection's size or a group's length.</param>
/// <param name="Needed">The cards the contract (or the group) needs.</param>
public readonly record struct MoveAnswer(Refusal Why, int Group = 0, int Count = 0, int Needed = 0)
{
    public static readonly MoveAnswer Allowed = new(Refusal.None);

    public bool IsAllowed => Why == Refusal.None;

    public static implicit operator MoveAnswer(Refusal why) => new(why);

    /// <summary>One short line in the game's voice saying which rule stopped the move; empty when allowed.</summary>
    public string Reason => Why switch
    {
        Refusal.None => "",
        Refusal.NotYourTurn => "Hold fast, matey: it be not yer turn.",
        Refusal.NotInPlay => "Hold fast: no hand is in play just now.",
        Refusal.NotInHand => "That card be not in yer hand.",
        Refusal.MustDrawFirst => "Draw a card first, from the deck or the discard pile.",
        Refusal.AlreadyDrawn => "Ye've drawn yer card this turn already.",
        Refusal.MeldedTakesDeck => "Ye've laid yer contract down: draw from the deck.",
        Refusal.DiscardEmpty => "The discard pile be empty: draw from the deck.",
        Refusal.NoOffer => "No discard be on offer to ye just now.",
        Refusal.OfferOpen => "Wait, matey: the discard is on offer to the others.",
        Refusal.AlreadyMelded => "Ye've laid yer contract down this hand already.",
        Refusal.InMeldMode => "Finish yer meld first: press Meld (M) again.",
        Refusal.TooFewSelected => Say("Ye picked {0} cards; this contract needs {1}.", Count, Needed),
        Refusal.TooManySelected => Say("Ye picked {0} cards; this contract takes just {1}.", Count, Needed),
        Refusal.GroupNotSet => Say("Group {0} is no set of {1}: its cards must share one rank.", Group + 1, Needed),
        Refusal.GroupNotRun => Say("Group {0} is no run of {1}: its cards must climb in one suit.", Group + 1, Needed),
        Refusal.SameRankSets => "Two sets of one rank be one set: pick two ranks.",
        Refusal.GroupsApart => "Right cards, wrong order: keep each group together in yer hand (Sort: S).",
        Refusal.NotMelded => "Lay yer contract down before ye lay off.",
        Refusal.LayingOffDone => "Ye're done laying off: choose a card to discard.",
        Refusal.NotAMeld => "Lay off onto a meld on the table.",
        Refusal.NotAnEnd => "Lay off at an end of a meld, not in its middle.",
        Refusal.BreaksSet => "That card breaks the set: a set takes its own rank or a wild card.",
        Refusal.BreaksRun => "That card breaks the run: it must carry on the run in its suit.",
        Refusal.NotLayingOff => "Ye can end laying off only while laying off.",
        Refusal.NotMelding => "Press Meld (M) first, then pick yer meld cards.",
        Refusal.FitsNowhere => "That card fits no meld on the table.",
        _ => "",
    };

    public override string ToString() => IsAllowed ? "allowed" : Reason;

    private static string Say(string format, int a, int b) => string.Format(CultureInfo.InvariantCulture, format, a, b);
}
