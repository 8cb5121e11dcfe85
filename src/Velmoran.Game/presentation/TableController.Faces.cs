namespace Velmoran.Game;

// The card faces the table shows, changed while a game runs: every card takes its face from the new set,
// and a card that shows its face now shows the new one; the card backs stay as they are.
public abstract partial class TableController
{
    /// <summary>Gives the table the faces of <paramref name="pictures"/> (the joker's among them), at once.</summary>
    public void UseFaces(CardPictures pictures)
    {
        if (ReferenceEquals(heart, pictures.Heart) && ReferenceEquals(spade, pictures.Spade)
            && ReferenceEquals(diamond, pictures.Diamond) && ReferenceEquals(clubs, pictures.Clubs)
            && ReferenceEquals(joker, pictures.Joker))
        {
            return;
        }

        heart = pictures.Heart;
        spade = pictures.Spade;
        diamond = pictures.Diamond;
        clubs = pictures.Clubs;
        joker = pictures.Joker;
        foreach (var c in _shoe)
        {
            var face = c.type == -1 ? joker : getSprite(c.type, c.number);
            if (ReferenceEquals(face, c.cardSprite))
            {
                continue;
            }

            var showsFace = ReferenceEquals(c.ShownPicture, c.cardSprite);
            c.cardSprite = face;
            if (showsFace)
            {
                c.ShowCardFace();
            }
        }
    }
}
