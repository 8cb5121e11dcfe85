using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Engine;
using Velmoran.Game;
using Vector2 = System.Numerics.Vector2;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Velmoran.Desktop;

/// <summary>
/// Draws every active screen object of a scene in drawing order (the roots in order, each object before
/// its children, the children in their order) from the layout frame into the letterboxed window: images,
/// buttons, text fields and texts. A frame is first listed (<see cref="List"/>), which also tells whether
/// it differs from the frame drawn last, and then drawn from its list. It decides nothing about the game.
/// </summary>
public sealed partial class SceneRenderer
{
    // Objects whose centre lies this far outside the frame are off the table (the deck's parking place).
    private const float Margin = 400f;

    private readonly IPictureSource _pictures;
    private readonly TextPainter _text;
    private DrawList _list = new();
    private DrawList _shown = new();
    private bool _anyShown;
    private Letterbox _box;
    private PointerInput _input = null!;
    private Button? _focusedButton;
    private double _seconds;

    public SceneRenderer(IPictureSource pictures, TextPainter text)
    {
        _pictures = pictures;
        _text = text;
    }

    /// <summary>Where the cards are drawn on their way to the layout's places; <see cref="CardGlides.Motion"/> follows the player's setting unless <see cref="MotionGiven"/>.</summary>
    public CardGlides Glides { get; } = new();

    /// <summary>A card motion for this window that wins over the player's setting (the command line's); null follows the setting.</summary>
    public CardMotion? MotionGiven { get; set; }

    /// <summary>Sprites of the scene in the last frame listed.</summary>
    public int SpritesDrawn { get; private set; }

    /// <summary>Whether the frame listed last draws anything other than the frame drawn last (true before any is drawn).</summary>
    public bool Changed => !_anyShown || !_list.SameAs(_shown);

    /// <summary>
    /// Lists what the scene's frame draws in <paramref name="box"/>. <paramref name="seconds"/> is real
    /// time, for the caret's blink.
    /// </summary>
    public void List(Scene scene, Letterbox box, double seconds)
    {
        _box = box;
        _input = scene.Input;
        _focusedButton = scene.Input.ButtonFocus.Focused;
        _seconds = seconds;
        SpritesDrawn = 0;
        Glides.Motion = MotionGiven ?? GameSettings.For(scene).CardMotion;
        Glides.BeginFrame(scene.Clock.Time);
        _list.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            DrawTree(roots[i]);
        }
    }

    /// <summary>Draws the frame listed last into a batch that has begun; it is then the frame drawn last.</summary>
    public void Draw(SpriteBatch batch)
    {
        _list.DrawTo(batch, _text);
        Shown();
    }

    /// <summary>The frame listed last is now the one the window shows.</summary>
    internal void Shown()
    {
        (_shown, _list) = (_list, _shown);
        _anyShown = true;
    }

    private void DrawTree(ScreenObject obj)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        var components = obj.Components;
        if (components.Count > 0)
        {
            DrawObject(obj, components);
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawTree(children[i]);
        }
    }

    private void DrawObject(ScreenObject obj, IReadOnlyList<Component> components)
    {
        Image? image = null;
        Button? button = null;
        TextInput? field = null;
        Text? text = null;
        card? shownCard = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled)
            {
                continue;
            }

            switch (c)
            {
                case Image im:
                    image ??= im;
                    break;
                case Button b:
                    button ??= b;
                    break;
                case TextInput t:
                    field ??= t;
                    break;
                case Text t:
                    text ??= t;
                    break;
                case card k:
                    shownCard ??= k;
                    break;
            }
        }

        if (image is null && button is null && field is null && text is null)
        {
            return;
        }

        var place = Placement.Of(obj.LocalToWorld);
        if (shownCard is not null)
        {
            place = Glides.Place(shownCard, place);
        }

        if (OffTable(place.Position))
        {
            return;
        }

        if (image is not null)
        {
            DrawImage(image, place, button);
        }
        else if (button is not null)
        {
            DrawButtonFace(button, place);
        }

        if (field is not null)
        {
            DrawField(field, place, image);
        }

        if (text is not null)
        {
            DrawText(text, place);
        }

        if (button is not null && button.Label.Length > 0)
        {
            DrawButtonLabel(button, place, image);
        }

        if (button is not null && button == _focusedButton)
        {
            DrawFocusRing(button, place, image);
        }
    }

    /// <summary>Draws a texture stretched over a box of the layout frame, centred on the placement.</summary>
    private void Sprite(PictureLibrary.Entry picture, in Placement place, Vector2 size, Color color)
    {
        if (color.A == 0 || size.X <= 0 || size.Y <= 0)
        {
            return;
        }

        var source = picture.Source;
        var scale = new XnaVector2(
            size.X * place.Scale.X * _box.ScaleX / source.Width,
            size.Y * place.Scale.Y * _box.ScaleY / source.Height);
        _list.Sprite(picture.Texture, Window(place.Position), source, color, -place.Rotation, new XnaVector2(source.Width / 2f, source.Height / 2f), scale);
        SpritesDrawn++;
    }

    /// <summary>Whether a centre lies so far outside the frame that nothing there shows (the deck's parking place).</summary>
    internal static bool OffTable(Vector2 position) =>
        MathF.Abs(position.X) > (Letterbox.FrameWidth / 2) + Margin || MathF.Abs(position.Y) > (Letterbox.FrameHeight / 2) + Margin;

    /// <summary>A point of the layout frame in window pixels.</summary>
    private XnaVector2 Window(Vector2 layout)
    {
        var p = _box.ToWindow(layout);
        return new XnaVector2(p.X, p.Y);
    }

    /// <summary>A point given in the object's own units, moved into the layout frame.</summary>
    private static Vector2 Local(in Placement place, float x, float y)
    {
        var (sin, cos) = MathF.SinCos(place.Rotation);
        var sx = x * place.Scale.X;
        var sy = y * place.Scale.Y;
        return place.Position + new Vector2((sx * cos) - (sy * sin), (sx * sin) + (sy * cos));
    }

    private static Color Tint(Rgba c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>Where an object lies on screen: its centre in the layout frame, its turn (radians, counter-clockwise) and its scale.</summary>
    internal readonly record struct Placement(Vector2 Position, float Rotation, Vector2 Scale)
    {
        public static Placement Of(System.Numerics.Matrix3x2 m)
        {
            var sx = MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));
            var sy = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
            return new Placement(m.Translation, MathF.Atan2(m.M12, m.M11), new Vector2(sx, sy));
        }
    }
}
