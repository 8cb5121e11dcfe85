using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The pictures of the table: the 52 card faces by suit, the joker, the card back and the seven contract
/// pictures. There are two sets of faces: red and black (<see cref="Shared"/>), and four colours, one a
/// suit (<see cref="FourColour"/>), whose pictures are named with <see cref="FourColourSuffix"/>; the two
/// sets share the joker, the back and the contract pictures.
/// </summary>
public sealed class CardPictures
{
    public const int CardWidth = 80;
    public const int CardHeight = 112;

    /// <summary>What the four-colour faces' names add to the card code: "AH-four".</summary>
    public const string FourColourSuffix = "-four";

    private CardPictures()
    {
    }

    public Picture[] Heart { get; private init; } = [];

    public Picture[] Spade { get; private init; } = [];

    public Picture[] Diamond { get; private init; } = [];

    public Picture[] Clubs { get; private init; } = [];

    public Picture Joker { get; private init; } = null!;

    public Picture CardBack { get; private init; } = null!;

    public Picture[] Contracts { get; private init; } = [];

    public Picture Deck { get; private init; } = null!;

    /// <summary>The one set every table given no pictures of its own shares: pictures do not change, and nothing writes into the rows.</summary>
    public static CardPictures Shared { get; } = Create();

    /// <summary>The four-colour faces, with the joker, back and contract pictures of <see cref="Shared"/>.</summary>
    public static CardPictures FourColour { get; } = Shared.WithFaces(FourColourSuffix);

    /// <summary>The set the tables share for the player's choice of faces.</summary>
    public static CardPictures Faces(bool fourColour) => fourColour ? FourColour : Shared;

    /// <summary>One set of pictures, named by card code ("AH", "10S", "KC", "JK", "BACK") and contract ("contract-1" ...).</summary>
    public static CardPictures Create() => new()
    {
        Heart = Suit(1),
        Spade = Suit(2),
        Diamond = Suit(3),
        Clubs = Suit(4),
        Joker = new Picture("JK", CardWidth, CardHeight),
        CardBack = new Picture("BACK", CardWidth, CardHeight),
        Deck = new Picture("DECK", CardWidth, CardHeight),
        Contracts = [.. Enumerable.Range(1, 7).Select(i => new Picture("contract-" + i, 640, 240))],
    };

    private CardPictures WithFaces(string suffix) => new()
    {
        Heart = Suit(1, suffix),
        Spade = Suit(2, suffix),
        Diamond = Suit(3, suffix),
        Clubs = Suit(4, suffix),
        Joker = Joker,
        CardBack = CardBack,
        Deck = Deck,
        Contracts = Contracts,
    };

    private static Picture[] Suit(int type, string suffix = "") =>
        [.. Enumerable.Range(1, 13).Select(rank => new Picture(CardCodes.Code(type, rank) + suffix, CardWidth, CardHeight))];
}
