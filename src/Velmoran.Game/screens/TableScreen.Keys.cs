using Velmoran.Engine;

namespace Velmoran.Game;

// The table's keys and their frames, drawn above the cards and the marks of legal targets.
public sealed partial class TableScreen
{
    private static TableKeys BuildKeys(Scene scene, ScreenObject root, ScreenObject ui, TableController m, TableHud hud)
    {
        var keys = scene.CreateObject("TableKeys", root).AddComponent<TableKeys>();
        keys.Table = m;
        keys.Hud = hud;
        keys.Focus = new KeyFrame(scene, ui, "KeyFocus");
        keys.Choice = new KeyFrame(scene, ui, "KeyChoice");
        return keys;
    }
}
