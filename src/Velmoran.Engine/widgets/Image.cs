namespace Velmoran.Engine;

/// <summary>An image widget: a picture drawn in a colour (white leaves the picture as it is).</summary>
public sealed class Image : Component
{
    public Picture? sprite { get; set; }

    public Rgba color { get; set; } = Rgba.White;

    /// <summary>Size of the drawn picture in layout units.</summary>
    public float Width { get; set; }

    public float Height { get; set; }
}
