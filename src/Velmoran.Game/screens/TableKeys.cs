using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The keys at the table, for everything the pointer does with seat 0's cards: the arrows move a focus
/// over the hand, Shift with an arrow moves the focused card within it, Space selects it in meld mode, X
/// discards it, O goes round the meld ends it fits (Shift+O back) and Enter lays it off at the chosen
/// one (Escape closes the round). The buttons keep their own keys. Each key goes through the table's
/// guarded moves; a refused one says why in the hint banner. The focus and the chosen end are framed;
/// the frames come and go by colour, and nothing here changes the game, so the headless host may skip
/// its frames.
/// </summary>
public sealed class TableKeys : Component, IKeyHandler, IIdleFrames
{
    public const string FocusLeft = "Left";
    public const string FocusRight = "Right";
    public const string MoveLeft = "Shift+Left";
    public const string MoveRight = "Shift+Right";
    public const string Select = "Space";
    public const string Discard = "X";
    public const string NextEnd = "O";
    public const string PreviousEnd = "Shift+O";
    public const string LayOff = "Enter";
    public const string CloseRound = "Escape";

    /// <summary>The keyboard's colour: a bright sky blue, apart from the gold of the table's other marks.</summary>
    internal static readonly Rgba FocusColour = new(0.45f, 0.9f, 1f, 1f);

    private static readonly Dictionary<string, Action<TableController>> HandKeys = new(StringComparer.OrdinalIgnoreCase)
    {
        [FocusLeft] = m => m.MoveKeyFocus(-1),
        [FocusRight] = m => m.MoveKeyFocus(1),
        [MoveLeft] = m => m.MoveFocusedCard(-1),
        [MoveRight] = m => m.MoveFocusedCard(1),
        [Select] = m => m.SelectFocusedCard(),
        [Discard] = m => m.DiscardFocusedCard(),
        [NextEnd] = m => m.CycleKeyLayOff(1),
        [PreviousEnd] = m => m.CycleKeyLayOff(-1),
    };

    private int _presses;

    internal TableController Table { get; set; } = null!;

    /// <summary>The table's marks and what covers the table (the side menu, a dialog, an advert): while covered, keys go past the table.</summary>
    internal TableHud Hud { get; set; } = null!;

    internal KeyFrame Focus { get; set; } = null!;

    internal KeyFrame Choice { get; set; } = null!;

    public bool OnKey(string key)
    {
        var m = Table;
        if (Hud.Covered?.Invoke() == true || Hud.Advert is { IsShown: true })
        {
            return false;
        }

        if (HandKeys.TryGetValue(key, out var act))
        {
            act(m);
            ShowMarks();
            return true;
        }

        var taken = string.Equals(key, LayOff, StringComparison.OrdinalIgnoreCase) ? m.ConfirmKeyLayOff()
            : string.Equals(key, CloseRound, StringComparison.OrdinalIgnoreCase) && m.CancelKeyLayOff();
        if (taken)
        {
            ShowMarks();
        }

        return taken;
    }

    protected override void OnDisable() => Table.HideKeyFocus();

    protected override void Update(float deltaTime)
    {
        if (Scene.Input.Presses != _presses)
        {
            _presses = Scene.Input.Presses;
            Table.HideKeyFocus();
        }

        Table.KeepKeyLayOff();
        ShowMarks();
    }

    int IIdleFrames.IdleFrames(float deltaTime, int limit) => limit;

    void IIdleFrames.AdvanceIdleFrames(int frames, float deltaTime)
    {
    }

    /// <summary>The left edge of the hand card after this one, which is drawn over its right part; null for the last.</summary>
    private static float? NextCardEdge(TableController m, card focused)
    {
        var row = m.hand[TableController.HumanSeat];
        var at = row.IndexOf(focused);
        return at + 1 < row.Count && row[at + 1].GameObject.TryGetBox(out var next) ? next.Min.X : null;
    }

    /// <summary>Frames the focused hand card and the meld end the layoff round has chosen.</summary>
    private void ShowMarks()
    {
        var m = Table;
        var inHand = m.STATE is >= TableController.WAITFORCARDDRAW and not TableController.HANDEND and not TableController.GAMEEND;
        if (inHand && m.KeyFocusShown && m.FocusedCard is { } focused)
        {
            Focus.Show(focused, FocusColour, NextCardEdge(m, focused));
        }
        else
        {
            Focus.Hide();
        }

        if (m.KeyLayOffChoice is { } choice)
        {
            Choice.Show(choice.AtFront ? choice.Meld[0] : choice.Meld[^1], FocusColour);
        }
        else
        {
            Choice.Hide();
        }
    }
}
