using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// A plain frame of four bars drawn round a card: the keyboard's marks. It comes and goes by its colour,
/// never by being hidden, so that it needs no frame of its own to start in.
/// </summary>
internal sealed class KeyFrame
{
    /// <summary>How thick the bars are, and how far they stand off the card's edge.</summary>
    private const float Bar = 6f;
    private const float Gap = 3f;

    private static readonly Rgba Hidden = new(0, 0, 0, 0);

    private readonly ScreenObject _root;
    private readonly Image[] _bars;
    private bool _mayShow;

    public KeyFrame(Scene scene, ScreenObject parent, string name)
    {
        _root = Ui.Node(scene, parent, name, Vector2.Zero);
        _bars = new Image[4];
        for (var i = 0; i < _bars.Length; i++)
        {
            _bars[i] = Ui.Image(scene, _root, name + "Bar" + i, Vector2.Zero, null, new Vector2(Bar, Bar));
            _bars[i].color = Hidden;
        }
    }

    /// <summary>Whether the frame is drawn now.</summary>
    public bool Shown => _bars[0].color.A > 0;

    /// <summary>
    /// Draws the frame round the card's box in this colour; where <paramref name="coveredFrom"/> is given
    /// (the left edge of the next card of a row, lying over this one), only round the part that shows.
    /// </summary>
    public void Show(card c, Rgba colour, float? coveredFrom = null)
    {
        if (!c.GameObject.TryGetBox(out var box))
        {
            Hide();
            return;
        }

        if (coveredFrom is { } right && right > box.Min.X && right < box.Max.X)
        {
            box = new Box2(box.Min, new Vector2(right, box.Max.Y));
        }

        _root.LocalPosition = new Vector3(box.Center, 0);
        var w = box.Size.X + (2 * (Gap + Bar));
        var h = box.Size.Y + (2 * (Gap + Bar));
        Place(0, new Vector2(0, (h - Bar) / 2), w, Bar, colour);
        Place(1, new Vector2(0, -(h - Bar) / 2), w, Bar, colour);
        Place(2, new Vector2(-(w - Bar) / 2, 0), Bar, h, colour);
        Place(3, new Vector2((w - Bar) / 2, 0), Bar, h, colour);
    }

    public void Hide()
    {
        // The bars are this frame's own: hidden once, they stay hidden until the next Show.
        if (!_mayShow)
        {
            return;
        }

        _mayShow = false;
        foreach (var bar in _bars)
        {
            bar.color = Hidden;
        }
    }

    private void Place(int i, Vector2 at, float width, float height, Rgba colour)
    {
        _mayShow = true;
        var bar = _bars[i];
        bar.GameObject.LocalPosition = new Vector3(at, 0);
        bar.Width = width;
        bar.Height = height;
        bar.color = colour;
    }
}
