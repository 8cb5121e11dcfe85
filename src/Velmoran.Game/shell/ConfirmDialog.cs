using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// A small question over the screen before something that cannot be undone: Confirm (Enter) goes on
/// with what was asked for, Cancel (Escape) puts the dialog away and nothing happens. A shade under it
/// takes every press meant for what lies beneath.
/// </summary>
public sealed class ConfirmDialog
{
    private Action? _confirmed;

    public ConfirmDialog(ScreenObject root, Text question, Button confirm, Button cancel)
    {
        ArgumentNullException.ThrowIfNull(confirm);
        ArgumentNullException.ThrowIfNull(cancel);
        Root = root;
        Question = question;
        Confirm = confirm;
        Cancel = cancel;
        confirm.AddListener(OnConfirm);
        cancel.AddListener(OnCancel);
    }

    public ScreenObject Root { get; }

    public Text Question { get; }

    public Button Confirm { get; }

    public Button Cancel { get; }

    public bool IsShown => Root.ActiveSelf;

    /// <summary>Shows the dialog over everything else of its parent; <paramref name="confirmed"/> runs if the player confirms.</summary>
    public void Ask(Action confirmed)
    {
        _confirmed = confirmed;
        Root.SetAsLastSibling();
        Root.SetActive(true);
    }

    public void OnConfirm()
    {
        if (!IsShown)
        {
            return;
        }

        var confirmed = _confirmed;
        OnCancel();
        confirmed?.Invoke();
    }

    public void OnCancel()
    {
        _confirmed = null;
        Root.SetActive(false);
    }
}
