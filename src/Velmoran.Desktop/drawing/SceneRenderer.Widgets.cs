using Microsoft.Xna.Framework;
using Velmoran.Engine;
using Vector2 = System.Numerics.Vector2;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Velmoran.Desktop;

// How each widget looks.
public sealed partial class SceneRenderer
{
    /// <summary>The size a button or a text field has when its screen gives it none.</summary>
    private static readonly Vector2 DefaultButtonSize = new(200, 72);
    private static readonly Vector2 DefaultFieldSize = new(560, 80);

    // A field's text: dark on a light box, light on a dark one, and its placeholder greyed either way.
    private static readonly Color FieldText = new(40, 28, 16);
    private static readonly Color Placeholder = new(128, 116, 100);
    private static readonly Color FieldTextOnDark = new(250, 238, 206);
    private static readonly Color PlaceholderOnDark = new(176, 160, 132);

    /// <summary>The finishes of achievement levels, as tints over their pictures.</summary>
    private static readonly Dictionary<string, Color> Finishes = new(StringComparer.Ordinal)
    {
        ["bronze"] = new Color(236, 168, 112),
        ["silver"] = new Color(222, 228, 240),
        ["gold"] = new Color(255, 222, 110),
    };

    private string? _oneLineOf;
    private string _oneLine = "";

    private void DrawImage(Image image, in Placement place, Button? button)
    {
        var tint = Tint(image.color);
        if (tint.A == 0)
        {
            return;
        }

        if (image.material is { } material && Finishes.TryGetValue(material.Name, out var finish))
        {
            tint = new Color(tint.ToVector4() * finish.ToVector4());
        }

        var picture = image.sprite;
        if (picture is null)
        {
            // An image without a picture is a plain area of its colour (a cover, a shade).
            Sprite(_pictures.White, place, new Vector2(image.Width, image.Height), tint);
            return;
        }

        var entry = _pictures.Get(picture);
        var size = image.Width > 0 && image.Height > 0 ? new Vector2(image.Width, image.Height)
            : picture.Width > 0 && picture.Height > 0 ? new Vector2(picture.Width, picture.Height)
            : _pictures.LayoutSize(picture.Name) is { X: > 0 } listed ? listed
            : new Vector2(entry.Source.Width, entry.Source.Height);
        var texture = entry;
        if (button is { Label.Length: > 0 })
        {
            // A labelled button shows its state: a picture of its own for each look where there is one
            // ("button-hover"), else the plain picture lit, pressed in or greyed.
            var look = Look(button);
            if (look is not null)
            {
                if (_pictures.Variant(picture.Name, look) is { } variant)
                {
                    texture = variant;
                }
                else
                {
                    tint = new Color(tint.ToVector4() * LookTint(look).ToVector4());
                }
            }
        }

        Sprite(texture, place, size, tint);
        if (entry.StandIn && button is not { Label.Length: > 0 })
        {
            // A stand-in says what it stands for in its top-left corner, where a card's rank stands, so the
            // table can be played before its pictures exist.
            var corner = Local(place, -size.X * 0.3f, size.Y * 0.36f);
            ListText(picture.Name, Window(corner), MathF.Min(size.X * 0.3f, 28f) * place.Scale.Y * _box.ScaleY, Color.White, -place.Rotation);
        }
    }

    private string? Look(Button button) =>
        !button.interactable || button.Dimmed ? "-disabled"
            : _input.Pressed == button.GameObject ? "-pressed"
            : _input.Hovered == button.GameObject ? "-hover"
            : null;

    private static Color LookTint(string look) => look switch
    {
        "-hover" => new Color(255, 244, 214),
        "-pressed" => new Color(200, 184, 156),
        _ => new Color(130, 130, 130),
    };

    private void DrawButtonFace(Button button, in Placement place)
    {
        var basic = _pictures.Get("button");
        var look = Look(button);
        var texture = basic;
        var tint = Color.White;
        if (look is not null)
        {
            if (_pictures.Variant("button", look) is { } variant)
            {
                texture = variant;
            }
            else
            {
                tint = LookTint(look);
            }
        }

        Sprite(texture, place, ButtonSize(button), tint);
    }

    private void DrawButtonLabel(Button button, in Placement place, Image? image)
    {
        var size = image is null ? ButtonSize(button) : new Vector2(image.Width, image.Height) is { X: > 0, Y: > 0 } s ? s : ButtonSize(button);
        var pixels = size.Y * place.Scale.Y * _box.ScaleY;
        var color = button.interactable && !button.Dimmed ? new Color(255, 244, 214) : new Color(170, 165, 155);
        ListText(button.Label, Window(place.Position), pixels * 0.42f, color, -place.Rotation, bold: true);
        if (button.Hotkey.Length > 0 && !LabelShowsKey(button.Label, button.Hotkey))
        {
            // The key that presses the button, small and inside its top-right corner.
            var key = button.Hotkey == "Escape" ? "Esc" : button.Hotkey;
            var keyPixels = pixels * 0.26f;
            var keyWidth = _text.Measure(key, keyPixels, bold: true).X / (_box.ScaleX * place.Scale.X);
            var corner = Local(place, (size.X / 2) - (size.Y * 0.3f) - (keyWidth / 2), (size.Y / 2) - (size.Y * 0.3f));
            ListText(key, Window(corner), keyPixels, color * 0.85f, -place.Rotation, bold: true, shadow: false);
        }
    }

    /// <summary>The button the keyboard has focused: a bright ring just outside its edge, plain to see on wood and felt alike.</summary>
    private void DrawFocusRing(Button button, in Placement place, Image? image)
    {
        var size = image is { Width: > 0, Height: > 0 } ? new Vector2(image.Width, image.Height) : ButtonSize(button);
        const float bar = 5f;
        const float gap = 4f;
        var w = size.X + (2 * (gap + bar));
        var h = size.Y + (2 * (gap + bar));
        var ring = new Color(115, 230, 255);
        Sprite(_pictures.White, place with { Position = Local(place, 0, (h - bar) / 2) }, new Vector2(w, bar), ring);
        Sprite(_pictures.White, place with { Position = Local(place, 0, -(h - bar) / 2) }, new Vector2(w, bar), ring);
        Sprite(_pictures.White, place with { Position = Local(place, -(w - bar) / 2, 0) }, new Vector2(bar, h), ring);
        Sprite(_pictures.White, place with { Position = Local(place, (w - bar) / 2, 0) }, new Vector2(bar, h), ring);
    }

    private void DrawField(TextInput field, in Placement place, Image? image)
    {
        var size = field.Width > 0 && field.Height > 0 ? new Vector2(field.Width, field.Height) : DefaultFieldSize;
        var drawBox = image is null;
        var onDark = image?.sprite is { } under && !_pictures.Get(under).Light;
        var ink = onDark ? FieldTextOnDark : FieldText;
        var grey = onDark ? PlaceholderOnDark : Placeholder;
        if (drawBox)
        {
            var box = _pictures.Find("input");
            if (box is not null)
            {
                Sprite(box, place, size, Color.White);
            }
            else
            {
                Sprite(_pictures.White, place, size, new Color(60, 40, 20));
                Sprite(_pictures.White, place, size - new Vector2(8, 8), new Color(246, 236, 212));
            }
        }

        var pixels = size.Y * 0.5f * place.Scale.Y * _box.ScaleY;
        var focused = _input.Focused == field;
        var shown = field.text.Length > 0 ? field.text : field.Placeholder;
        ListText(shown, Window(place.Position), pixels, field.text.Length > 0 ? ink : grey, -place.Rotation, shadow: false);
        if (focused && ((long)(_seconds * 2) & 1) == 0)
        {
            // The caret stands after the typed text that comes before it, the text being centred.
            var whole = _text.Measure(field.text, pixels).X;
            var before = field.Caret >= field.text.Length ? whole : _text.Measure(field.text[..field.Caret], pixels).X;
            var x = ((before - (whole / 2)) / (_box.ScaleX * place.Scale.X)) + 2;
            var caretPlace = place with { Position = Local(place, x, 0) };
            Sprite(_pictures.White, caretPlace, new Vector2(3, size.Y * 0.6f), ink);
        }
    }

    private void DrawText(Text text, in Placement place)
    {
        var shown = text.text;
        if (shown.Length == 0)
        {
            return;
        }

        if (text.SingleLine && shown.Contains('\n', StringComparison.Ordinal))
        {
            // The last one-line form is kept, so a text that stays the same makes no string per frame.
            if (!ReferenceEquals(shown, _oneLineOf))
            {
                _oneLineOf = shown;
                _oneLine = OneLine(shown);
            }

            shown = _oneLine;
        }

        // Light text gets a shadow to stand out on the table; dark ink on parchment and name plates does not.
        var colour = text.Colour;
        var light = (0.3f * colour.R) + (0.59f * colour.G) + (0.11f * colour.B) > 0.5f;
        var pixels = text.FontSize * place.Scale.Y * _box.ScaleY;
        if (text.MaxWidth > 0 || text.MaxHeight > 0)
        {
            // A long name keeps to its plate and a long text to its panel: drawn smaller, never past their edges.
            var room = new Vector2(text.MaxWidth * place.Scale.X * _box.ScaleX, text.MaxHeight * place.Scale.Y * _box.ScaleY);
            var measured = _text.Measure(shown, pixels);
            pixels *= FitScale(new Vector2(measured.X, measured.Y), room);
        }

        ListText(shown, Window(place.Position), pixels, Tint(colour), -place.Rotation, shadow: light);
    }

    private void ListText(string text, XnaVector2 centre, float pixelSize, Color color, float rotation, bool bold = false, bool shadow = true)
    {
        if (text.Length > 0 && color.A != 0)
        {
            _list.Text(text, centre, pixelSize, color, rotation, bold, shadow);
        }
    }

    /// <summary>The text with each line break (and the spaces around it) as one space.</summary>
    internal static string OneLine(string text) =>
        string.Join(' ', text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));

    /// <summary>
    /// What a text of <paramref name="measured"/> size is scaled by to lie within <paramref name="room"/>
    /// (a side of 0 sets no limit); never above 1. A little is kept in hand, as the drawn size is rounded
    /// to whole pixels.
    /// </summary>
    internal static float FitScale(Vector2 measured, Vector2 room)
    {
        var scale = 1f;
        if (room.X > 0 && measured.X > room.X)
        {
            scale = room.X / measured.X;
        }

        if (room.Y > 0 && measured.Y > room.Y)
        {
            scale = MathF.Min(scale, room.Y / measured.Y);
        }

        return scale < 1f ? scale * 0.97f : 1f;
    }

    /// <summary>Whether the label already names its key in brackets, as "Draw (D)" does.</summary>
    internal static bool LabelShowsKey(string label, string key)
    {
        for (var i = label.IndexOf('(', StringComparison.Ordinal); i >= 0; i = label.IndexOf('(', i + 1))
        {
            var end = i + 1 + key.Length;
            if (end < label.Length && label[end] == ')' && label.AsSpan(i + 1, key.Length).Equals(key, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2 ButtonSize(Button button) =>
        button.Width > 0 && button.Height > 0 ? new Vector2(button.Width, button.Height) : DefaultButtonSize;
}
