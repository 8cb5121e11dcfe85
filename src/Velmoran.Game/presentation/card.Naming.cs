using Velmoran.Engine;

namespace Velmoran.Game;

// A card object's name: "Card-" and its picture's name when the shoe makes it, and the picture it shows
// with "- P" and the seat once a hand's layout has placed it. The name is kept as these parts and
// joined only when something reads it, as a headless game renames cards at every move and reads none.
public sealed partial class card : INameParts
{
    private const int NoSeat = -1;

    private Picture? _namePicture;
    private sbyte _nameSeat = NoSeat;

    string INameParts.JoinName() => _nameSeat == NoSeat
        ? "Card-" + _namePicture?.Name
        : "Card-" + _namePicture?.Name + "- P" + _nameSeat;

    /// <summary>Names the card object by its picture, as the shoe does when it makes the card.</summary>
    internal void NameInShoe(Picture picture) => NameBy(picture, NoSeat);

    /// <summary>Names the card object by the picture it shows and the seat whose hand holds it, unless it is so named already.</summary>
    internal void NameInHand(Picture? shown, int seat) => NameBy(shown, seat);

    private void NameBy(Picture? picture, int seat)
    {
        var obj = GameObject;
        if (ReferenceEquals(obj.NameParts, this) && ReferenceEquals(_namePicture, picture) && _nameSeat == seat)
        {
            return;
        }

        _namePicture = picture;
        _nameSeat = (sbyte)seat;
        obj.NameFrom(this);
    }
}
