namespace Velmoran.Game;

/// <summary>The advert controller as the tables see it: asked to show an interstitial between contracts.</summary>
public interface IInterstitialAdverts
{
    /// <summary>Shows the interstitial if one is loaded; the caller never waits for it.</summary>
    void Display_Int();
}
