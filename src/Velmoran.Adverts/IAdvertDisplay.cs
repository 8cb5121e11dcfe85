namespace Velmoran.Adverts;

/// <summary>
/// What covers the game while an advert is shown: the game gives the client a full-screen panel of its
/// own. The panel calls <c>closed</c> when the player closes it and <c>followed</c> when the player
/// clicks the advert, both on the game's thread.
/// </summary>
public interface IAdvertDisplay
{
    void Show(AdvertCreative creative, Action closed, Action followed);
}
