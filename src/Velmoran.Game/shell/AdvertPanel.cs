using Velmoran.Adverts;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The full-screen panel an advert is shown on: a dark shade over the whole screen that takes every
/// press, the advert's picture (a tap on it follows the advert) and a Close button (Escape). Shown, it
/// moves to the top of its screen's drawing order, over the side menu and every window.
/// </summary>
public sealed class AdvertPanel : Component, IAdvertDisplay
{
    /// <summary>The picture's place; the screen gives it the advert's size when one is shown.</summary>
    public Image picture = null!;

    public Text title = null!;

    private Action? _closed;
    private Action? _followed;

    /// <summary>Whether an advert is on the panel now.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    public void Show(AdvertCreative creative, Action closed, Action followed)
    {
        ArgumentNullException.ThrowIfNull(creative);
        _closed = closed;
        _followed = followed;
        picture.sprite = new Picture(creative.PictureName, creative.Width, creative.Height) { EncodedImage = creative.EncodedImage };
        picture.Width = creative.Width;
        picture.Height = creative.Height;
        title.text = creative.Title;

        var top = GameObject;
        while (top.Parent is { } parent)
        {
            top = parent;
        }

        if (top != GameObject)
        {
            GameObject.SetParent(top);
            GameObject.SetAsLastSibling();
        }

        GameObject.SetActive(true);
    }

    /// <summary>The Close button: the panel goes and the game goes on.</summary>
    public void Close()
    {
        if (!IsShown)
        {
            return;
        }

        GameObject.SetActive(false);
        picture.sprite = null;
        var closed = _closed;
        _closed = null;
        _followed = null;
        closed?.Invoke();
    }

    /// <summary>A tap on the advert: its address opens in the browser; the panel stays until it is closed.</summary>
    public void Follow()
    {
        if (IsShown)
        {
            _followed?.Invoke();
        }
    }
}
