using System.Globalization;
using System.Numerics;
using System.Text;
using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Desktop;

/// <summary>
/// For the smoke test: a small text file, rewritten a few times a second, that says where the active
/// buttons, text fields and seat 0's cards are in window pixels and how the table stands, so the test
/// can aim the mouse at them and check what happened.
/// </summary>
public sealed class SmokeReport(string path, Scene scene, MainScreen screen, TableWatch watch)
{
    private const int FramesPerWrite = 6;

    private readonly StringBuilder _text = new();
    private readonly TableController _table = screen.Table.Controller;
    private int _frames;
    private string? _screenshot;

    public void Screenshot(string? saved) => _screenshot = saved;

    /// <summary>Whether the window's video shows now.</summary>
    public Func<bool>? VideoShowing { get; init; }

    /// <summary>Called after each frame; <paramref name="sx"/> and <paramref name="sy"/> are back-buffer pixels per window point.</summary>
    public void Frame(Letterbox box, float sx, float sy)
    {
        if (++_frames % FramesPerWrite != 0)
        {
            return;
        }

        var c = CultureInfo.InvariantCulture;
        _text.Clear();
        _text.Append(c, $"frame {_frames}\n");
        _text.Append(c, $"state {_table.STATE}\n");
        _text.Append(c, $"player {_table.currentPlayer}\n");
        _text.Append(c, $"seat0 {_table.hand[0].Count}\n");
        _text.Append(c, $"tables {watch.Tables}\n");
        _text.Append(c, $"hands {watch.HandsEnded}\n");
        _text.Append(c, $"side-melds {SideMelds()}\n");
        _text.Append(c, $"focused {scene.Input.Focused?.GameObject.Name ?? "-"}\n");
        _text.Append(c, $"layer {screen.Menu.currentLayer}\n");
        _text.Append(c, $"name-window {(screen.Menu.NameWindow?.ActiveInHierarchy == true ? "shown" : "hidden")}\n");
        _text.Append(c, $"name {scene.Platform.Settings.GetString(StatisticsKeys.PlayerName, "-")}\n");
        _text.Append(c, $"video {(VideoShowing?.Invoke() == true ? "playing" : "-")}\n");
        if (_screenshot is not null)
        {
            _text.Append(c, $"screenshot {_screenshot}\n");
        }

        foreach (var root in scene.Roots)
        {
            Widgets(root, box, sx, sy, c);
        }

        for (var k = 0; k < _table.hand[0].Count; k++)
        {
            var card = _table.hand[0][k];
            var p = Point(card.GameObject.WorldPosition, box, sx, sy);
            _text.Append(c, $"card {k} {p.X:F0} {p.Y:F0} {CardCodes.Code(card.type, card.number)}\n");
        }

        if (_table.discard.Count > 0)
        {
            var top = _table.discard[^1];
            _text.Append(c, $"top {CardCodes.Code(top.type, top.number)}\n");
        }

        // What the table tells the player: the hint up now, and the marked targets of a dragged card.
        var hud = screen.Table.Hud;
        _text.Append(c, $"hint {hud.HintText.Replace('\n', ' ')}\n");
        _text.Append(c, $"targets {(hud.DiscardMarked ? "discard" : "-")} {hud.MarkedTargets.Count()}\n");

        // The keyboard's hold: the focused hand card, the chosen layoff end and the button Tab has focused.
        var focused = _table.KeyFocusShown ? _table.FocusedCard : null;
        _text.Append(c, $"key-focus {(focused is null ? "-" : CardCodes.Describe(focused))}\n");
        _text.Append(c, $"key-layoff {(_table.KeyLayOffChoice is { } end ? (end.AtFront ? "front" : "back") : "-")}\n");
        _text.Append(c, $"button-focus {scene.Input.ButtonFocus.Focused?.GameObject.Name ?? "-"}\n");

        var discard = Point(new Vector2(125, -40), box, sx, sy);
        _text.Append(c, $"discard-area {discard.X:F0} {discard.Y:F0}\n");
        try
        {
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, _text.ToString());
            File.Move(temporary, path, overwrite: true);
        }
        catch (IOException)
        {
            // The test reads the file while it is replaced; the next write comes within a tenth of a second.
        }
    }

    private static Vector2 Point(Vector2 layout, Letterbox box, float sx, float sy)
    {
        var p = box.ToWindow(layout);
        return new Vector2(p.X / sx, p.Y / sy);
    }

    private void Widgets(ScreenObject obj, Letterbox box, float sx, float sy, CultureInfo c)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        var kind = obj.GetComponent<TextInput>() is not null ? "field"
            : obj.GetComponent<Button>() is { } b && b.GetType() == typeof(Button) && obj.GetComponent<card>() is null ? (b.interactable ? "button" : "button-off")
            : null;
        if (kind is not null)
        {
            var p = Point(obj.WorldPosition, box, sx, sy);
            _text.Append(c, $"{kind} {obj.Name.Replace(' ', '_')} {p.X:F0} {p.Y:F0}\n");
        }

        foreach (var child in obj.Children)
        {
            Widgets(child, box, sx, sy, c);
        }
    }

    // Cards in the melds of seats 1 and 3, which lie sideways in their columns.
    private int SideMelds()
    {
        var count = 0;
        foreach (var seat in (ReadOnlySpan<int>)[1, 3])
        {
            for (var g = 0; g < 2; g++)
            {
                count += _table.meldZone[seat, g].Count;
            }
        }

        return count;
    }
}
