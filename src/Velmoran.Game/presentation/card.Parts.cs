using Velmoran.Engine;

namespace Velmoran.Game;

// The parts a card object has for the window and the pointer: its image, its button (a tap selects the
// card for the meld) and its box for the drop's overlap query. The shoe's cards get them only when
// something first asks for them (a window drawing the table, a hit test, a search for one of them), as a
// headless game never does; until then the card keeps the picture it shows itself, and hands it to its
// image when that is made.
public sealed partial class card : IComponentsOnDemand
{
    private Image? _image;
    private Picture? _shownSoFar;
    private bool _partsOnDemand;
    private bool _tapOnDemand;

    /// <summary>The card object's own image; asking for it makes a card's parts that were owed.</summary>
    public Image? cardImage
    {
        get
        {
            if (_partsOnDemand)
            {
                GameObject.CatchUpComponents();
            }

            return _image;
        }

        set => _image = value;
    }

    /// <summary>The picture the card shows at the moment: its face or the card back.</summary>
    public Picture? ShownPicture
    {
        get
        {
            if (_image is not null)
            {
                return _image.sprite;
            }

            if (!_partsOnDemand)
            {
                return null;
            }

            // As an image's picture is: what an owed layout shows on the card is put in place first.
            GameObject.CatchUpLayoutOfThis();
            return _shownSoFar;
        }
    }

    /// <summary>Gives the card its image, button and box only when they are first asked for, showing <paramref name="picture"/> until then.</summary>
    internal void MakePartsOnDemand(Picture picture)
    {
        _partsOnDemand = true;
        _shownSoFar = picture;
        GameObject.OweComponents(this);
    }

    void IComponentsOnDemand.AddComponentsOnDemand()
    {
        if (!_partsOnDemand)
        {
            return;
        }

        var shown = ShownPicture;
        _partsOnDemand = false;
        var obj = GameObject;
        var image = obj.AddComponent<Image>();
        image.sprite = shown;
        _image = image;
        var button = obj.AddComponent<Button>();
        if (_tapOnDemand)
        {
            button.AddListener(addToPotentialMeld);
        }

        // The card's box for the drop's overlap query: the size of its picture, scaled with the card.
        obj.AddComponent<BoxCollider2D>();
    }

    private void ShowPicture(Picture? picture)
    {
        if (_image is not null)
        {
            _image.sprite = picture;
        }
        else if (_partsOnDemand)
        {
            GameObject.CatchUpLayoutOfThis();
            _shownSoFar = picture;
        }
    }
}
