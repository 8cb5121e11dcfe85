namespace Velmoran.Engine;

/// <summary>
/// An image widget: a picture drawn in a colour (white leaves the picture as it is). Reading or changing
/// the picture first puts in place what an owed layout sets on it.
/// </summary>
public sealed class Image : Component
{
    private Picture? _sprite;

    public Picture? sprite
    {
        get
        {
            GameObject?.CatchUpLayoutOfThis();
            return _sprite;
        }

        set
        {
            GameObject?.CatchUpLayoutOfThis();
            _sprite = value;
        }
    }

    public Rgba color { get; set; } = Rgba.White;

    /// <summary>Size of the drawn picture in layout units.</summary>
    public float Width { get; set; }

    public float Height { get; set; }
}
