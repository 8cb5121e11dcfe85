using System.Numerics;
using Velmoran.Game;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Velmoran.Desktop.Tests;

/// <summary>
/// The window draws a frame only when its list of sprites and texts differs from the frame it shows:
/// the real table, headless, listed frame by frame as the window lists it.
/// </summary>
public class FrameChangeTests
{
    private static readonly Letterbox Box = Letterbox.Fit(1280, 720);

    [Fact]
    public void The_table_waiting_for_seat_0_is_drawn_again_only_when_its_countdown_changes()
    {
        var table = WaitingTable();
        var timer = table.Screen.Controller.timeText;
        var drawn = new List<int>();
        var ticked = new List<int>();
        var shownText = timer.text;
        for (var frame = 0; frame < 300; frame++)
        {
            if (table.Frame())
            {
                drawn.Add(frame);
            }

            if (timer.text != shownText)
            {
                ticked.Add(frame);
                shownText = timer.text;
            }
        }

        // Five seconds of waiting: five new countdown texts, and no other frame drawn.
        Assert.Equal(5, ticked.Count);
        Assert.Equal(ticked, drawn);
        Assert.Equal(TableController.WAITFORCARDDRAW, table.Screen.Controller.STATE);
    }

    [Theory]
    [InlineData("a widget's text")]
    [InlineData("a widget hidden")]
    [InlineData("a widget moved")]
    [InlineData("a button under the pointer")]
    [InlineData("seat 0 draws a card (D)")]
    public void A_frame_that_shows_a_change_is_drawn(string change)
    {
        var table = WaitingTable();
        var screen = table.Screen;
        var controller = screen.Controller;
        var scene = controller.Scene;
        var seat0 = controller.hand[0].Count;

        // Just after the countdown changed: nothing else changes by itself for most of a second.
        var timer = controller.timeText.text;
        while (controller.timeText.text == timer)
        {
            table.Frame();
        }

        Assert.False(table.Frame(), "a frame that shows nothing new was drawn");
        switch (change)
        {
            case "a widget's text":
                controller.mainText.text += "!";
                break;
            case "a widget hidden":
                screen.DrawFromDiscard.GameObject.SetActive(false);
                break;
            case "a widget moved":
                screen.BackToMenu.GameObject.LocalPosition += new Vector3(4, 0, 0);
                break;
            case "a button under the pointer":
                scene.Input.ViewWidth = Box.Width;
                scene.Input.ViewHeight = Box.Height;
                scene.Input.Move(scene.Input.ToPixels(screen.DrawFromDeck.GameObject.WorldPosition));
                break;
            case "seat 0 draws a card (D)":
                scene.Input.Key("D");
                break;
        }

        Assert.True(table.Frame(), $"the frame after {change} was not drawn");
        if (change.StartsWith("seat 0", StringComparison.Ordinal))
        {
            Assert.Equal(seat0 + 1, controller.hand[0].Count);
        }
    }

    // The main screen headless, its table open and dealt, left where seat 0 is to draw.
    private static ListedTable WaitingTable()
    {
        var scene = new Scene(new Platform { Log = new MemoryLog() });
        MainScreen screen = null!;
        DesktopScreens.Load(scene, built =>
        {
            screen = built;
            _ = new TableWatch(built.Table.Controller, NullLog.Instance, 1);
        });
        var host = new HeadlessHost(scene);
        host.Step();
        screen.Menu.NameWindow?.SetActive(false);
        screen.Menu.loadLayer(MenuManager.TableLayer);
        var table = new ListedTable(host, screen.Table);
        var controller = screen.Table.Controller;
        for (var frame = 0; frame < 60 * 120 && !(controller.STATE == TableController.WAITFORCARDDRAW && controller.currentPlayer == 0); frame++)
        {
            table.Frame();
        }

        Assert.Equal((TableController.WAITFORCARDDRAW, 0), (controller.STATE, controller.currentPlayer));

        // The last cards dealt glide into their places; then the table stands still.
        while (table.CardsMoving)
        {
            table.Frame();
        }

        return table;
    }

    /// <summary>A scene stepped one frame at a time and listed after each frame, as the window does; a frame that differs counts as drawn.</summary>
    private sealed class ListedTable(HeadlessHost host, TableScreen screen)
    {
        private readonly SceneRenderer _renderer = new(new NamedPictures(), TextPainter.Load(NullLog.Instance));

        public TableScreen Screen => screen;

        /// <summary>Whether a card was drawn on its way to its place in the frame listed last.</summary>
        public bool CardsMoving => _renderer.Glides.Moving > 0;

        /// <summary>Runs one frame and lists it; true when the window would draw it.</summary>
        public bool Frame()
        {
            host.Step();
            host.Scene.CatchUpLayout();
            _renderer.List(host.Scene, Box, host.Frames / 60.0);
            if (!_renderer.Changed)
            {
                return false;
            }

            _renderer.Shown();
            return true;
        }
    }

    /// <summary>Every picture a part of its own of no texture, so a change of picture changes the list.</summary>
    internal sealed class NamedPictures : IPictureSource
    {
        private readonly Dictionary<string, PictureLibrary.Entry> _entries = [];

        public PictureLibrary.Entry White => Get("white");

        public PictureLibrary.Entry Get(Picture picture) => Get(picture.Name);

        public PictureLibrary.Entry Get(string name)
        {
            if (!_entries.TryGetValue(name, out var entry))
            {
                entry = new PictureLibrary.Entry(null!, new Rectangle(_entries.Count * 4, 0, 4, 4), false);
                _entries.Add(name, entry);
            }

            return entry;
        }

        public PictureLibrary.Entry? Find(string name) => Get(name);

        public PictureLibrary.Entry? Variant(string name, string look) => Get(name + look);

        public Vector2 LayoutSize(string name) => new(100, 100);
    }
}
