namespace Velmoran.Game;

/// <summary>Why the table would refuse a player's move; <see cref="None"/> when it would take it.</summary>
public enum Refusal
{
    None,
    NotYourTurn,
    NotInPlay,
    NotInHand,
    MustDrawFirst,
    AlreadyDrawn,
    MeldedTakesDeck,
    DiscardEmpty,
    NoOffer,
    OfferOpen,
    AlreadyMelded,
    InMeldMode,
    TooFewSelected,
    TooManySelected,
    GroupNotSet,
    GroupNotRun,
    SameRankSets,
    GroupsApart,
    NotMelded,
    LayingOffDone,
    NotAMeld,
    NotAnEnd,
    BreaksSet,
    BreaksRun,
    NotLayingOff,
    NotMelding,
    FitsNowhere,
}
