using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// Leaving a game in progress asks first: a small dialog over the table, Escape to stay, Enter to go.
// A game that has not begun or has ended is left at once.
public sealed partial class TableScreen
{
    private static readonly Vector2 DialogSize = new(760, 340);
    private static readonly Vector2 DialogQuestionAt = new(0, 85);
    private static readonly Vector2 DialogBodyAt = new(0, 15);
    private static readonly Vector2 DialogStayAt = new(-170, -95);
    private static readonly Vector2 DialogLeaveAt = new(170, -95);

    /// <summary>The question asked before a game in progress is left.</summary>
    public ConfirmDialog Leaving { get; private init; } = null!;

    /// <summary>Whether a game is being played: dealt and not yet at its end.</summary>
    public bool GameInProgress => Root.ActiveInHierarchy && Controller.STATE >= TableController.DEALINGFIRSTHAND && Controller.STATE != TableController.GAMEEND;

    /// <summary>Runs <paramref name="leave"/> at once when no game is in progress, else once the player confirms.</summary>
    public void Leave(Action leave)
    {
        ArgumentNullException.ThrowIfNull(leave);
        if (GameInProgress)
        {
            Leaving.Ask(leave);
        }
        else
        {
            leave();
        }
    }

    private static ConfirmDialog BuildLeaving(Scene scene, ScreenObject root, TableController m)
    {
        var dialog = scene.CreateObject("LeaveDialog", root);
        dialog.SetActive(false);
        Ui.Shade(scene, dialog, "Shade", Vector2.Zero);
        var plate = Ui.Image(scene, dialog, "Plate", Vector2.Zero, ShellPictures.Panel, DialogSize, catchesPointer: true).GameObject;
        var width = DialogSize.X - (2 * Ui.Margin);
        var question = Fitted(Ui.Text(scene, plate, "Question", DialogQuestionAt, "Abandon ship?", Ui.TitleSize, Ui.Ink), width);
        Fitted(Ui.Text(scene, plate, "Warning", DialogBodyAt, "Leave now and this game be lost.", Ui.BodySize, Ui.Ink), width);
        var stay = Ui.Button(scene, plate, "Stay", "Stay aboard", DialogStayAt, Ui.SmallButton, null, "Escape");
        var go = Ui.Button(scene, plate, "Abandon", "Abandon", DialogLeaveAt, Ui.SmallButton, null, "Enter");
        var confirm = new ConfirmDialog(dialog, question, go, stay);

        // A table put away by other means takes its question with it.
        m.StateChanged += (_, to) =>
        {
            if (to == TableController.DEFAULT)
            {
                confirm.OnCancel();
            }
        };
        return confirm;
    }
}
