namespace Velmoran.Engine;

/// <summary>
/// A component that takes keys before the buttons' hotkeys do (<see cref="PointerInput.Key"/>): the
/// topmost active one is asked first. It answers whether it took the key; a key no handler takes goes
/// on to the focused button and the hotkeys.
/// </summary>
public interface IKeyHandler
{
    bool OnKey(string key);
}
