namespace Velmoran.Engine;

// Where a key goes: to the key handlers, topmost first; then Tab and Enter move and press the focused
// button; then the topmost button with that hotkey.
public sealed partial class Scene
{
    /// <summary>Hands a key to the first handler that takes it, else to the button focus, else to a hotkey; false when nothing took it.</summary>
    internal bool PressKey(string key)
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (OfferKey(_roots[i], key))
            {
                return true;
            }
        }

        return Input.ButtonFocus.TakeKey(key) || PressHotkey(key);
    }

    private static bool OfferKey(ScreenObject obj, string key)
    {
        if (!obj.ActiveSelf)
        {
            return false;
        }

        if (obj.SortedChildren is { } children)
        {
            for (var i = children.Count - 1; i >= 0; i--)
            {
                if (OfferKey(children[i], key))
                {
                    return true;
                }
            }
        }

        var components = obj.ComponentList;
        for (var i = 0; i < components.Length; i++)
        {
            if (components[i] is IKeyHandler handler && components[i].Enabled && handler.OnKey(key))
            {
                return true;
            }
        }

        return false;
    }
}
