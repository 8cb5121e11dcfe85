using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Desktop;

/// <summary>The screens the window opens with.</summary>
public static class DesktopScreens
{
    /// <summary>Builds the game's screens in the scene, hidden; <see cref="Built.Start"/> shows the first.</summary>
    public static Built Build(Scene scene)
    {
        var table = TableScreen.Build(scene, new TableScreenOptions());
        return new Built(table.Controller, table.Show);
    }

    /// <summary>The single-player table's controller, and what shows the first screen.</summary>
    public sealed record Built(TableController Table, Action Start);
}
