namespace Velmoran.Adverts;

/// <summary>
/// One advert as a provider hands it out: what it shows and where it leads. A provider of the game's own
/// adverts names a picture of the game's art; one from a network would carry the encoded image instead.
/// </summary>
/// <param name="Id">The provider's name for the advert.</param>
/// <param name="Title">A line saying what the advert is for.</param>
/// <param name="Address">The web address a click on the advert opens.</param>
/// <param name="PictureName">The picture the advert shows, by name.</param>
/// <param name="Width">The picture's width in layout units.</param>
/// <param name="Height">The picture's height in layout units.</param>
public sealed record AdvertCreative(string Id, string Title, string Address, string PictureName, int Width, int Height)
{
    /// <summary>The encoded picture (PNG, JPEG), when the advert brings its own rather than naming one of the game's.</summary>
    public byte[]? EncodedImage { get; init; }
}
