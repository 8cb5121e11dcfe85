using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Velmoran.Desktop;

/// <summary>
/// What one frame draws, in order: sprites (a part of a texture placed, turned, scaled and tinted, in
/// window pixels) and texts. A frame's list is made first and compared with the list of the frame the
/// window shows; only a frame whose list differs is drawn, by handing the list to a sprite batch.
/// </summary>
public sealed class DrawList
{
    private Item[] _items = new Item[256];

    /// <summary>Sprites and texts in the list.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>A sprite, as <see cref="SpriteBatch.Draw(Texture2D, Vector2, Rectangle?, Color, float, Vector2, Vector2, SpriteEffects, float)"/> takes it.</summary>
    public void Sprite(Texture2D? texture, Vector2 position, Rectangle source, Color color, float rotation, Vector2 origin, Vector2 scale) =>
        Add(new Item(texture, null, position, source, color, rotation, origin, scale, 0f, 0));

    /// <summary>A text centred on <paramref name="centre"/>, as <see cref="TextPainter.Draw"/> takes it.</summary>
    public void Text(string text, Vector2 centre, float pixelSize, Color color, float rotation, bool bold, bool shadow) =>
        Add(new Item(null, text, centre, Rectangle.Empty, color, rotation, Vector2.Zero, Vector2.Zero, pixelSize, (byte)((bold ? 1 : 0) | (shadow ? 2 : 0))));

    /// <summary>Whether this list draws exactly what <paramref name="other"/> draws: the same items in the same order.</summary>
    public bool SameAs(DrawList other) =>
        _items.AsSpan(0, Count).SequenceEqual(other._items.AsSpan(0, other.Count));

    /// <summary>Hands the list to a batch that has begun; texts go through <paramref name="text"/>.</summary>
    public void DrawTo(SpriteBatch batch, TextPainter text)
    {
        for (var i = 0; i < Count; i++)
        {
            ref readonly var item = ref _items[i];
            if (item.Text is null)
            {
                batch.Draw(item.Texture, item.Position, item.Source, item.Color, item.Rotation, item.Origin, item.Scale, SpriteEffects.None, 0f);
            }
            else
            {
                text.Draw(batch, item.Text, item.Position, item.Size, item.Color, item.Rotation, bold: (item.Flags & 1) != 0, shadow: (item.Flags & 2) != 0);
            }
        }
    }

    private void Add(in Item item)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = item;
    }

    // Textures compare as the same object; texts by their characters.
    private readonly record struct Item(
        Texture2D? Texture, string? Text, Vector2 Position, Rectangle Source, Color Color, float Rotation, Vector2 Origin, Vector2 Scale, float Size, byte Flags);
}
