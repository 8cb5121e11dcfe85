namespace Velmoran.Game;

// How a card shows that it is selected for the meld: the rules set the flag, this raises the card.
public sealed partial class card
{
    /// <summary>How far a card selected for the meld stands above its row.</summary>
    public const float SelectedRaise = 25f;

    /// <summary>Raises the card when it has just been selected, lowers it when it has just been deselected. Meld mode pauses the layout, so the card stays so until meld mode ends.</summary>
    internal void ShowSelection()
    {
        var p = GameObject.LocalPosition;
        p.Y += potentialMeld ? SelectedRaise : -SelectedRaise;
        GameObject.LocalPosition = p;
    }
}
