using System.Numerics;
using Velmoran.Game;
using Placement = Velmoran.Desktop.SceneRenderer.Placement;

namespace Velmoran.Desktop.Tests;

/// <summary>
/// The window draws a card on its way from where it was drawn to where the layout puts it; the layout
/// itself, and so the game, is the same with motion on and off.
/// </summary>
public class CardMotionTests
{
    private const float Frame = 1f / 60f;
    private static readonly Letterbox Box = Letterbox.Fit(1280, 720);
    private static readonly Placement A = new(new Vector2(-300, -490), 0f, new Vector2(1.5f, 1.5f));
    private static readonly Placement B = new(new Vector2(97, 0), 0f, new Vector2(1f, 1f));
    private static readonly Placement Parked = new(new Vector2(TableController.EXILE, 0), 0f, new Vector2(1f, 1f));

    [Theory]
    [InlineData(CardMotion.Normal)]
    [InlineData(CardMotion.Fast)]
    public void The_layout_puts_every_card_in_the_same_place_with_motion_on_and_off(CardMotion motion)
    {
        // Two windows of the same seeded game, seat 0 dragging its cards as a player does, one drawing
        // the cards' motion and one without: every frame, every card object lies in the same place.
        var moving = new ListedTable(motion);
        var still = new ListedTable(CardMotion.Off);
        var framesMoving = 0;
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            moving.Frame();
            still.Frame();
            Assert.Equal(still.Cards(), moving.Cards());
            Assert.Equal(0, still.Renderer.Glides.Moving);
            framesMoving += moving.Renderer.Glides.Moving > 0 ? 1 : 0;
        }

        Assert.True(moving.Table.Controller.TurnsThisHand > 4, "the game did not get past its first turns");
        Assert.Equal(still.Table.Controller.points, moving.Table.Controller.points);
        Assert.True(framesMoving > 100, $"cards moved in {framesMoving} frames only");
        Assert.True(moving.Drawn > still.Drawn, $"with motion {moving.Drawn} frames drawn, without {still.Drawn}");
    }

    [Theory]
    [InlineData(CardMotion.Normal, 0.25f)]
    [InlineData(CardMotion.Fast, 0.12f)]
    public void A_card_glides_to_its_new_place_eased_out_and_arrives_on_time(CardMotion motion, float seconds)
    {
        var (glides, card) = Glides(motion);
        var now = 0.0;
        Assert.Equal(A, Place(glides, card, A, ref now));

        // Moved between two frames: the first frame after already shows it on its way.
        var path = new List<float>();
        Placement drawn;
        while ((drawn = Place(glides, card, B, ref now)) != B)
        {
            path.Add(Vector2.Distance(drawn.Position, A.Position) / Vector2.Distance(A.Position, B.Position));
            Assert.Equal(1, glides.Moving);
            Assert.InRange(drawn.Scale.X, 1f, 1.5f);
        }

        Assert.Equal(0, glides.Moving);
        Assert.InRange(path.Count, (int)(seconds / Frame) - 1, (int)(seconds / Frame));
        Assert.True(path[0] > 0.05f, $"the first frame showed {path[0]} of the way");
        Assert.Equal(path.Order(), path);

        // Eased out: the first half of the time covers most of the way.
        Assert.True(path[path.Count / 2] > 0.75f, $"half way in time, {path[path.Count / 2]} of the way");
        Assert.Equal(B, Place(glides, card, B, ref now));
    }

    [Fact]
    public void With_motion_off_a_card_is_drawn_where_the_layout_puts_it_at_once()
    {
        var (glides, card) = Glides(CardMotion.Off);
        var now = 0.0;
        foreach (var target in new[] { A, B, Parked, A, B })
        {
            Assert.Equal(target, Place(glides, card, target, ref now));
            Assert.Equal(0, glides.Moving);
        }

        // Turned off half way, a gliding card is at once in its place.
        glides.Motion = CardMotion.Normal;
        Assert.NotEqual(A, Place(glides, card, A, ref now));
        Assert.NotEqual(A, Place(glides, card, A, ref now));
        glides.Motion = CardMotion.Off;
        Assert.Equal(A, Place(glides, card, A, ref now));
    }

    [Fact]
    public void A_card_comes_out_of_the_deck_at_its_picture_and_goes_back_into_it_there()
    {
        var (glides, card) = Glides(CardMotion.Normal);
        var deck = card.Table!.deckSprite.GameObject.WorldPosition;
        var now = 0.0;
        Place(glides, card, Parked, ref now);

        var first = Place(glides, card, A, ref now);
        Assert.True(Vector2.Distance(first.Position, deck) < Vector2.Distance(first.Position, A.Position), $"came out at {first.Position}, the deck at {deck}");
        while (Place(glides, card, A, ref now) != A)
        {
        }

        // Gathered: it flies to the deck's picture, never out to the parking place, and is then parked.
        Placement drawn;
        var last = A;
        while ((drawn = Place(glides, card, Parked, ref now)) != Parked)
        {
            Assert.False(SceneRenderer.OffTable(drawn.Position));
            last = drawn;
        }

        Assert.True(Vector2.Distance(last.Position, deck) < 20f, $"last seen at {last.Position}, the deck at {deck}");
    }

    [Fact]
    public void A_card_not_drawn_in_the_frame_before_is_drawn_in_its_place()
    {
        // A table shown again after the menu, say: its cards do not fly from where they lay before.
        var (glides, card) = Glides(CardMotion.Normal);
        var now = 0.0;
        Place(glides, card, A, ref now);
        glides.BeginFrame(now += Frame);
        Assert.Equal(B, Place(glides, card, B, ref now));
    }

    [Fact]
    public void A_card_turns_the_shorter_way_round()
    {
        var up = A with { Rotation = MathF.PI * 170f / 180f };
        var down = A with { Rotation = -MathF.PI * 170f / 180f };
        var half = CardGlides.Between(up, down, 0.5f);
        Assert.Equal(MathF.PI, MathF.Abs(half.Rotation), 3);
        Assert.Equal(0f, CardGlides.Ease(0f));
        Assert.Equal(1f, CardGlides.Ease(1f));
        Assert.Equal(1f, CardGlides.Ease(2f));
    }

    [Fact]
    public void The_card_being_dragged_follows_the_pointer_at_once()
    {
        var table = new ListedTable(CardMotion.Normal, pointerPlayer: false);
        var controller = table.Table.Controller;
        for (var frame = 0; frame < 60 * 30 && controller.STATE != TableController.WAITFORCARDDRAW; frame++)
        {
            table.Frame();
        }

        for (var frame = 0; frame < 30; frame++)
        {
            table.Frame();
        }

        var scene = controller.Scene;
        // The last card of the hand, which no other card covers.
        var card = controller.hand[0][^1];
        var from = card.GameObject.WorldPosition;
        var input = scene.Input;
        input.Move(input.ToPixels(from));
        input.Down(input.ToPixels(from));
        table.Frame();
        foreach (var dx in new[] { -40f, -120f, -260f })
        {
            input.Move(input.ToPixels(from + new Vector2(dx, 200)));
            table.Frame();
            Assert.Same(card, controller.DraggedCard);
            Assert.Equal(0, table.Renderer.Glides.Moving);
        }

        // Dropped far from its slot, it glides back into the hand.
        input.Up(input.ToPixels(from + new Vector2(-260, 200)));
        var glided = false;
        for (var frame = 0; frame < 3; frame++)
        {
            table.Frame();
            glided |= table.Renderer.Glides.Moving > 0;
        }

        Assert.True(glided, "the dropped card jumped to its slot");
    }

    private static (CardGlides Glides, card Card) Glides(CardMotion motion)
    {
        var table = new ListedTable(motion, pointerPlayer: false);
        return (new CardGlides { Motion = motion }, table.Table.Controller.Shoe[0]);
    }

    // One frame later: where the card is drawn with the layout putting it at the target.
    private static Placement Place(CardGlides glides, card card, Placement target, ref double now)
    {
        glides.BeginFrame(now += Frame);
        return glides.Place(card, target);
    }

    /// <summary>The main screen headless with its table open, seeded, listed after every frame as the window lists it.</summary>
    private sealed class ListedTable
    {
        private readonly HeadlessHost _host;
        private readonly Seat0PointerPlayer? _player;

        public ListedTable(CardMotion motion, bool pointerPlayer = true)
        {
            var scene = new Scene(new Platform { Log = new MemoryLog() });
            MainScreen screen = null!;
            DesktopScreens.Load(scene, built =>
            {
                screen = built;
                _ = new TableWatch(built.Table.Controller, NullLog.Instance, 77);
            });
            _host = new HeadlessHost(scene);
            _host.Step();
            screen.Menu.NameWindow?.SetActive(false);
            screen.Menu.loadLayer(MenuManager.TableLayer);
            Table = screen.Table;
            _player = pointerPlayer ? new Seat0PointerPlayer(screen.Table) : null;
            Renderer = new SceneRenderer(new FrameChangeTests.NamedPictures(), TextPainter.Load(NullLog.Instance)) { MotionGiven = motion };
        }

        public TableScreen Table { get; }

        public SceneRenderer Renderer { get; }

        /// <summary>The number of frames the window would have drawn.</summary>
        public int Drawn { get; private set; }

        public void Frame()
        {
            _player?.Act();
            _host.Step();
            _host.Scene.CatchUpLayout();
            Renderer.List(_host.Scene, Box, _host.Frames / 60.0);
            if (Renderer.Changed)
            {
                Renderer.Shown();
                Drawn++;
            }
        }

        /// <summary>Every card's object as the layout left it: place, turn, size and drawing order.</summary>
        public List<(Vector3 Position, Vector3 Angles, Vector3 Scale, int Order)> Cards() =>
            Table.Controller.Shoe.Select(c => (c.GameObject.LocalPosition, c.GameObject.LocalEulerAngles, c.GameObject.LocalScale, c.GameObject.SiblingIndex)).ToList();
    }
}
