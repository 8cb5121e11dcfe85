using System.Numerics;

namespace Velmoran.Game;

// Where a layer's panel lies in the middle of the screen (the multiplayer entry's): its title and the
// button that leaves it.
public sealed partial class MainScreen
{
    private static readonly Vector2 ComingPanelSize = new(1000, 560);
    private static readonly Vector2 ComingPanelAt = new(0, 20);
    private static readonly Vector2 PanelTitleAt = new(0, 190);
    private static readonly Vector2 PanelButtonAt = new(0, -180);
}
