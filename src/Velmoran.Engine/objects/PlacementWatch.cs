using System.Runtime.CompilerServices;

namespace Velmoran.Engine;

/// <summary>
/// Watches a scene for what could undo a layout's placement: a change to the position, angle, scale or
/// drawing order of an object placed by a layout (<see cref="ScreenObject.PlacedByLayout"/>), and any
/// change of a parent, an object's end, a block of sibling stamps or the drawing order of any other
/// object. A layout that knows which of its objects it places again can so tell that the others still lie
/// and are ordered as it left them.
/// </summary>
public sealed class PlacementWatch
{
    private int _watch;
    private ScreenObject? _changed;
    private bool _restructured;

    /// <summary>Starts watching afresh, forgetting what changed before; the number stands for this watch until the next one starts.</summary>
    public int Start()
    {
        _watch++;
        _changed = null;
        _restructured = false;
        return _watch;
    }

    /// <summary>
    /// Whether, since <paramref name="watch"/> started and no other one has, at most one placed object
    /// changed (<paramref name="only"/>, null for none) and nothing else did.
    /// </summary>
    public bool AtMostOneChanged(int watch, out ScreenObject? only)
    {
        only = _changed;
        return watch == _watch && !_restructured;
    }

    // Called on every move of a placed object, a layout's own among them: once more than one changed, the rest cost a test.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Changed(ScreenObject obj)
    {
        if (_restructured || _changed == obj)
        {
            return;
        }

        if (_changed is null)
        {
            _changed = obj;
        }
        else if (_changed != obj)
        {
            _restructured = true;
        }
    }

    internal void Restructured() => _restructured = true;
}
