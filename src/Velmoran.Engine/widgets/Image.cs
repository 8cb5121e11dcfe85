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
            if (!ReferenceEquals(_sprite, value))
            {
                _sprite = value;
                SizeChanged();
            }
        }
    }

    public Rgba color { get; set; } = Rgba.White;

    /// <summary>The finish the picture is drawn with; null for the plain picture.</summary>
    public Material? material { get; set; }

    /// <summary>Whether the image stops the pointer from reaching what lies under it (a panel over the table, say).</summary>
    public bool raycastTarget
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                if (value)
                {
                    MayCatch();
                }
            }
        }
    } = true;

    /// <summary>Size of the drawn picture in layout units.</summary>
    public float Width
    {
        get;
        set => SetSize(ref field, value);
    }

    public float Height
    {
        get;
        set => SetSize(ref field, value);
    }
}
