using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// A square cut from the lower-left corner of a picture, as the profile image shows it: 128 x 128 from a
/// profile picture, 300 x 300 from the guest picture. Both pictures are made at the size of their cut,
/// so the cut is the whole picture at that size, and it keeps the picture's name and encoded image.
/// </summary>
public static class PictureCut
{
    public const int ProfileSide = FacebookController.PictureSize;

    public const int GuestSide = 300;

    public static Picture LowerLeft(Picture source, int side)
    {
        ArgumentNullException.ThrowIfNull(source);
        var width = source.Width > 0 ? Math.Min(side, source.Width) : side;
        var height = source.Height > 0 ? Math.Min(side, source.Height) : side;
        return new Picture(source.Name, width, height) { EncodedImage = source.EncodedImage };
    }

    /// <summary>The profile image: the profile picture's cut, or the guest picture's while none has come (null when neither is there).</summary>
    public static Picture? Profile(Picture? profile, Picture? guest) =>
        profile is not null ? LowerLeft(profile, ProfileSide) : guest is null ? null : LowerLeft(guest, GuestSide);
}
