using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// The parts of the table screen that tell the player what is going on: the hint banner, the marks of
// legal targets, and the name plates the seat on turn is marked on.
public sealed partial class TableScreen
{
    /// <summary>The prompt's plate: dark and see-through, so the felt shows and light letters stand out.</summary>
    private static readonly Rgba PromptPlateColour = new(0.04f, 0.1f, 0.07f, 0.82f);

    /// <summary>A name plate of dark wood with its name in light letters, kept inside the plate.</summary>
    private static ScreenObject NamePlate(Scene scene, ScreenObject ui, string name, Vector2 at, out Text label)
    {
        var plate = Ui.Node(scene, ui, name, at);
        Ui.AddImage(plate, ShellPictures.Nameplate, TableScreenLayout.NamePlateSize);
        label = Ui.Text(scene, plate, "Name", Vector2.Zero, "", Ui.LabelSize, Ui.Parchment);
        label.MaxWidth = TableScreenLayout.NamePlateSize.X - TableScreenLayout.NamePlateMargin;
        return plate;
    }

    /// <summary>The banner and the target marks, drawn above everything else of the table, and the component that runs them.</summary>
    private static TableHud BuildHud(Scene scene, ScreenObject root, ScreenObject ui, TableController m)
    {
        var discardTarget = Ui.Image(scene, ui, "DiscardTarget", TableScreenLayout.DiscardArea, null, TableScreenLayout.DiscardAreaSize);
        discardTarget.color = default;
        var targets = new Image[TableHud.MaxTargets];
        for (var i = 0; i < targets.Length; i++)
        {
            targets[i] = Ui.Image(scene, ui, "Target" + i, Vector2.Zero, null, TableScreenLayout.TargetSize);
            targets[i].color = default;
        }

        var banner = Ui.Node(scene, ui, "HintBanner", TableScreenLayout.HintBanner);
        var plate = Ui.AddImage(banner, ShellPictures.Nameplate, TableScreenLayout.HintBannerSize);
        plate.color = default;
        var hint = Ui.Text(scene, banner, "Hint", Vector2.Zero, "", TableScreenLayout.HintTextSize, Ui.Parchment);
        hint.MaxWidth = TableScreenLayout.HintBannerSize.X - TableScreenLayout.NamePlateMargin;

        var hud = scene.CreateObject("TableHud", root).AddComponent<TableHud>();
        hud.Table = m;
        hud.Hint = hint;
        hud.HintPlate = plate;
        hud.DiscardTarget = discardTarget;
        hud.Targets = targets;
        return hud;
    }
}
