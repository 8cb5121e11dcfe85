using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>Builds the widgets of a screen, each placed in its parent's frame and given its drawn size.</summary>
internal static class Ui
{
    /// <summary>The gap kept between a screen's edge or a panel's edge and what lies inside it.</summary>
    public const float Margin = 40f;

    public const float Width = 1920f;
    public const float Height = 1080f;

    public static readonly Vector2 MenuButton = new(440, 76);
    public static readonly Vector2 SmallButton = new(260, 64);
    public static readonly Vector2 TableButton = new(190, 60);

    /// <summary>Text sizes: titles, body text and labels.</summary>
    public const float TitleSize = 56;
    public const float BodySize = 34;
    public const float LabelSize = 28;

    /// <summary>The height a line of text takes, as a multiple of its size (with room to spare).</summary>
    public const float LineHeight = 1.3f;

    public static readonly Rgba Ink = new(0.16f, 0.1f, 0.05f, 1);
    public static readonly Rgba Parchment = new(0.98f, 0.93f, 0.8f, 1);

    /// <summary>The see-through black of a shade.</summary>
    public static readonly Rgba ShadeColour = new(0, 0, 0, 0.6f);

    public static ScreenObject Node(Scene scene, ScreenObject parent, string name, Vector2 at)
    {
        var obj = scene.CreateObject(name, parent);
        obj.LocalPosition = new Vector3(at, 0);
        return obj;
    }

    /// <summary>An image; <paramref name="catchesPointer"/> false lets presses through to what lies under it.</summary>
    public static Image Image(Scene scene, ScreenObject parent, string name, Vector2 at, Picture? picture, Vector2 size, bool catchesPointer = false) =>
        AddImage(Node(scene, parent, name, at), picture, size, catchesPointer);

    public static Image AddImage(ScreenObject obj, Picture? picture, Vector2 size, bool catchesPointer = false)
    {
        var image = obj.AddComponent<Image>();
        image.sprite = picture;
        image.Width = size.X;
        image.Height = size.Y;
        image.raycastTarget = catchesPointer;
        return image;
    }

    public static Text Text(Scene scene, ScreenObject parent, string name, Vector2 at, string text, float size, Rgba? colour = null)
    {
        var t = Node(scene, parent, name, at).AddComponent<Text>();
        t.text = text;
        t.FontSize = size;
        t.Colour = colour ?? Rgba.White;
        return t;
    }

    /// <summary>A button drawn with the button picture, pressed by a tap or by its hotkey.</summary>
    public static Button Button(Scene scene, ScreenObject parent, string name, string label, Vector2 at, Vector2 size, Action? action, string hotkey = "")
    {
        var obj = Node(scene, parent, name, at);
        AddImage(obj, ShellPictures.Button, size, catchesPointer: true);
        var button = obj.AddComponent<Button>();
        button.Label = label;
        button.Hotkey = hotkey;
        button.Width = size.X;
        button.Height = size.Y;
        if (action is not null)
        {
            button.AddListener(action);
        }

        return button;
    }

    /// <summary>
    /// A full-frame shade (an image with no picture, drawn as a rectangle of its colour) that dims what
    /// lies under a window and takes the presses meant for it.
    /// </summary>
    public static Image Shade(Scene scene, ScreenObject parent, string name, Vector2 at)
    {
        var shade = Image(scene, parent, name, at, null, new Vector2(Width, Height), catchesPointer: true);
        shade.color = ShadeColour;
        return shade;
    }
}
