using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The card component of every card object: what the rules read (suit, rank, points, wildness and the
/// two meld flags) and how the card is shown to the player.
/// </summary>
public sealed partial class card : Component
{
    /// <summary>Points the card counts when it is left in a hand at the end of a hand.</summary>
    public int value;

    /// <summary>True for twos and jokers.</summary>
    public bool isWildCard;

    /// <summary>Suit: 1 heart, 2 spade, 3 diamond, 4 club, -1 joker.</summary>
    public int type;

    /// <summary>Rank: 1 ace, 2 to 10, 11 jack, 12 queen, 13 king; -1 for a joker.</summary>
    public int number;

    /// <summary>Selected for the meld being put together.</summary>
    public bool potentialMeld;

    /// <summary>Lies in a meld on the table; a melded card can no longer be dragged.</summary>
    public bool meld;

    /// <summary>The table controller's object, found by its tag when the card starts.</summary>
    public ScreenObject? gameManager;

    public float potentialX;

    public float potentialY;

    /// <summary>The face picture of the card.</summary>
    public Picture? cardSprite;

    /// <summary>The card counts as the human player's own and may be dragged.</summary>
    public bool isCardMine;

    /// <summary>Position of the card in the shoe's creation order, 0 to the shoe size minus one.</summary>
    public int Id { get; internal set; }

    /// <summary>The table that owns the card.</summary>
    public TableController? Table { get; internal set; }

    public void SetPlayerCard()
    {
        isCardMine = true;
        ShowCardFace();
    }

    public void SetOpponentCard(Picture backFaceSprite)
    {
        isCardMine = false;
        ShowPicture(backFaceSprite);
    }

    public void ShowCardFace() => ShowPicture(cardSprite);

    public void Reset() => SetPlayerCard();

    public void resetCardProperties()
    {
        potentialMeld = false;
        meld = false;
    }

    /// <summary>
    /// A tap in meld mode: the human player selects the card (raising it) or deselects it (lowering it
    /// again). Only a card in the hand of the seat on turn can be selected, and a tap comes between the
    /// table's steps, when the seat in meld mode is seat 0; so a tap on the discard pile or an
    /// opponent's card does nothing (a hidden selection would travel with that card into a hand and
    /// spoil a later meld).
    /// </summary>
    public void addToPotentialMeld() => Table?.SelectForMeld(TableController.HumanSeat, this);

    public override string ToString() => CardCodes.Describe(this);

    protected override void Start()
    {
        gameManager = Scene.FindWithTag(TableController.ManagerTag);
        if (_partsOnDemand)
        {
            // The button is not made yet; the tap is added to it when it is.
            _tapOnDemand = true;
        }
        else
        {
            GameObject.GetComponent<Button>()?.AddListener(addToPotentialMeld);
            cardImage = GameObject.GetComponent<Image>();
        }

        potentialMeld = false;

        // The table sets the face picture when it creates the card; a card that somehow starts while it
        // already shows the card back must not take the back for its face.
        cardSprite ??= ShownPicture;
    }
}
