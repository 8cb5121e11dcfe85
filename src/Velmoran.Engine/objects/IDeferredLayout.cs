namespace Velmoran.Engine;

/// <summary>
/// A layout of screen objects that is worked out every frame but put in place only when something needs
/// it. It places only objects marked <see cref="ScreenObject.PlacedByLayout"/> and reads no object's
/// position or scale. The scene runs <see cref="CatchUpLayout()"/> before anything reads the position,
/// angle or scale of a marked object or changes its position or scale, and before anything changes the
/// rotation, parent or drawing order of any screen object, reads its place on screen, or reads the
/// order of the children of a marked object's parent;
/// and <see cref="CatchUpLayout(ScreenObject)"/> before anything reads or changes one object's name or
/// the picture of one of its images. Every reader
/// therefore sees exactly what a layout put in place in its own frame would show, and a scene that
/// nobody looks at never pays for placing.
/// </summary>
public interface IDeferredLayout
{
    /// <summary>Puts the whole owed layout in place; the scene calls it once per time the layout is owed.</summary>
    void CatchUpLayout();

    /// <summary>Puts in place what the owed layout sets on this one object's name and on the pictures of its images.</summary>
    void CatchUpLayout(ScreenObject target);
}
