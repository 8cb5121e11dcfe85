namespace Velmoran.Engine;

/// <summary>
/// A layout of screen objects that is worked out every frame but put in place only when something needs
/// it. The scene runs <see cref="CatchUpLayout"/> before anything reads or changes the position, rotation,
/// scale, parent or drawing order of a screen object, so every reader sees exactly what a layout put in
/// place in its own frame would show, and a scene that nobody looks at never pays for placing.
/// </summary>
public interface IDeferredLayout
{
    /// <summary>Puts the owed layout in place; called by the scene, once per time it is owed.</summary>
    void CatchUpLayout();
}
