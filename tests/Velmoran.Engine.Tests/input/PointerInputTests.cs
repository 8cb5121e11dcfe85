/*
 * Covers pointer, key and text input, along with the scene's boxes, overlap queries, posted work,
 * screen loads and templates. A test builds objects in the scene, drives it through a HeadlessHost
 * or directly through the scene's Input, and compares what listeners or recording components wrote
 * down. Positions are in the layout frame, whose origin is the middle of the view; calls made
 * directly on Input take pixels, hence ToPixels.
 */
using System.Numerics;

namespace Velmoran.Engine.Tests;

public sealed class PointerInputTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no scene is shared between tests.
    /// </summary>
    private readonly Scene _scene = new(new Platform());

    /// <summary>
    /// Each read makes a new host on the same scene, so whatever must last from one call to the
    /// next, such as the focused field, has to live in the scene.
    /// </summary>
    private HeadlessHost Host => new(_scene);

    [Fact]
    public void A_tap_presses_the_topmost_button_and_a_label_above_it_passes_the_press_down()
    {
        var pressed = new List<string>();
        var under = AddButton("under", new Vector2(0, 0), pressed);
        var over = AddButton("over", new Vector2(20, 0), pressed);
        // A text label drawn above the button does not catch the pointer.
        _scene.CreateObject("label", over.GameObject).AddComponent<Text>().text = "Over";

        // The buttons are 100 wide: "under" spans -50 to 50 and "over" -30 to 70. So 10 hits both
        // and the later one wins, -40 hits only "under", and 400 hits nothing.
        Host.Tap(new Vector2(10, 0));
        Host.Tap(new Vector2(-40, 0));
        Host.Tap(new Vector2(400, 0));

        Assert.Equal(["over", "under"], pressed);
        _ = under;
    }

    [Fact]
    public void An_image_over_a_button_blocks_it_unless_it_lets_the_pointer_through()
    {
        var pressed = new List<string>();
        AddButton("button", Vector2.Zero, pressed);
        var panel = _scene.CreateObject("panel");
        var image = panel.AddComponent<Image>();
        image.Width = 400;
        image.Height = 400;

        // The first tap is blocked by the panel. The second passes because the image ignores the
        // pointer, the third because the panel is inactive although its image catches the pointer
        // again. That makes two presses.
        Host.Tap(Vector2.Zero);
        image.raycastTarget = false;
        Host.Tap(Vector2.Zero);
        panel.SetActive(false);
        image.raycastTarget = true;
        Host.Tap(Vector2.Zero);

        Assert.Equal(["button", "button"], pressed);
    }

    [Fact]
    public void A_press_that_moves_past_the_threshold_is_a_drag_and_not_a_tap()
    {
        var obj = _scene.CreateObject("card");
        var image = obj.AddComponent<Image>();
        image.Width = 80;
        image.Height = 112;
        var pressed = 0;
        obj.AddComponent<Button>().AddListener(() => pressed++);
        var handler = obj.AddComponent<DragRecorder>();

        // Three equal moves give steps of 100 and 33.3, so the recorder's rounded positions are
        // 100,33 then 200,67 then 300,100.
        Host.Drag(Vector2.Zero, new Vector2(300, 100), moves: 3);

        Assert.Equal(0, pressed);
        Assert.Equal(["down", "begin", "drag 100,33", "drag 200,67", "drag 300,100", "end 300,100"], handler.Calls);

        // A move within the threshold stays a tap.
        handler.Calls.Clear();
        var input = _scene.Input;
        input.Down(input.ToPixels(Vector2.Zero));
        input.Move(input.ToPixels(new Vector2(PointerInput.DragThreshold - 1, 0)));
        input.Up(input.ToPixels(new Vector2(PointerInput.DragThreshold - 1, 0)));
        Host.Step();
        Assert.Equal(1, pressed);
        // The press reaches the down handler in both cases; begin, drag and end come only once the
        // threshold is passed.
        Assert.Equal(["down"], handler.Calls);
    }

    /// <summary>
    /// The layout frame is 1920 x 1080 whatever the view size. In a 960 x 540 view a pixel counts
    /// double: 240 * 2 - 960 = -480 and 405 * 2 - 540 = 270. Y grows the same way in both.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 960, 540, 0, 0)]
    [InlineData(1920, 1080, 0, 0, -960, -540)]
    [InlineData(1280, 720, 1280, 720, 960, 540)]
    [InlineData(960, 540, 240, 405, -480, 270)]
    public void Pixels_of_the_drawn_area_map_into_the_layout_frame_and_back(int w, int h, float px, float py, float x, float y)
    {
        _scene.Input.ViewWidth = w;
        _scene.Input.ViewHeight = h;

        Assert.Equal(new Vector2(x, y), _scene.Input.ToLayout(new Vector2(px, py)));
        Assert.Equal(new Vector2(px, py), _scene.Input.ToPixels(new Vector2(x, y)));
    }

    [Fact]
    public void Boxes_follow_the_parents_scale_turn_and_position()
    {
        var parent = _scene.CreateObject("parent");
        parent.LocalPosition = new Vector3(100, 50, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = _scene.CreateObject("child", parent);
        child.LocalPosition = new Vector3(10, 0, 0);
        child.LocalScale = new Vector3(1.5f, 1.5f, 0);
        // Scaled by 1.5 the picture is 120 x 168, and the parent's quarter turn swaps the sides.
        child.AddComponent<Image>().sprite = new Picture("card", 80, 112);

        Assert.True(child.TryGetBox(out var box));

        // Turned a quarter, the child lies 10 above its parent and is 168 wide and 120 high.
        AssertNear(new Vector2(100, 60), child.WorldPosition);
        AssertNear(new Vector2(100 - 84, 60 - 60), box.Min);
        AssertNear(new Vector2(168, 120), box.Size);
        // An object with nothing on it that has a size gives no box.
        Assert.False(_scene.CreateObject("empty").TryGetBox(out _));
    }

    [Fact]
    public void The_overlap_query_gives_active_colliders_topmost_first()
    {
        var a = AddCollider("a", new Vector2(0, 0));
        var b = AddCollider("b", new Vector2(50, 0));
        var c = AddCollider("c", new Vector2(500, 0));
        var d = AddCollider("d", new Vector2(30, 0));
        d.GameObject.SetActive(false);
        // Makes the oldest collider the topmost, so the expected order cannot come from the order
        // of creation.
        a.GameObject.SetAsLastSibling();
        var found = new List<BoxCollider2D>();

        // The query spans x from -15 to 65. It meets the colliders at 0, 50 and 30, but the last
        // is inactive, and the one at 500 lies outside.
        _scene.OverlapBox(Box2.FromCenter(new Vector2(25, 0), new Vector2(80, 112)), found);

        Assert.Equal(["a", "b"], found.Select(f => f.Name));
        _ = c;
    }

    [Fact]
    public void A_hotkey_presses_the_topmost_interactable_button_that_has_it()
    {
        var pressed = new List<string>();
        var first = AddButton("first", Vector2.Zero, pressed);
        var second = AddButton("second", new Vector2(300, 0), pressed);
        first.Hotkey = "D";
        second.Hotkey = "D";

        // Lower case matches the hotkey "D" too. Both buttons have it and the later one is on top;
        // once that is not interactable, the key falls to the first. "X" belongs to no button.
        Host.PressKey("d");
        second.interactable = false;
        Host.PressKey("D");
        Host.PressKey("X");

        Assert.Equal(["second", "first"], pressed);
    }

    [Fact]
    public void A_tapped_text_field_takes_typing_and_editing_keys_until_a_press_elsewhere()
    {
        var obj = _scene.CreateObject("field");
        var field = obj.AddComponent<TextInput>();
        field.Width = 400;
        field.Height = 80;
        field.CharacterLimit = 8;
        var submitted = 0;
        field.Submitted += () => submitted++;

        // Nothing has the focus yet, so this text is lost.
        Host.TypeText("lost");
        Host.Tap(Vector2.Zero);
        // The control character is dropped, leaving "Année". Left and Backspace remove the é, Home
        // and Delete remove the A, so "nne" is left with the cursor at its end.
        Host.TypeText("Anné\u0001e");
        foreach (var key in new[] { TextEdit.Left, TextEdit.Backspace, TextEdit.Home, TextEdit.Delete, TextEdit.End, TextEdit.Enter })
        {
            _scene.Input.Edit(key);
        }

        Host.Step();
        // Enter submits but keeps the focus. The limit of 8 leaves room for five more characters,
        // "xyz12".
        Host.TypeText("xyz1234");
        Host.Tap(new Vector2(800, 0));
        Host.TypeText("after");

        Assert.Equal("nnexyz12", field.text);
        Assert.Equal(1, submitted);
        Assert.Null(_scene.Input.Focused);
    }

    [Fact]
    public void Posted_work_runs_at_the_start_of_the_next_frame_in_order_from_any_thread()
    {
        var ran = new List<int>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // The thousands name the thread and the rest counts its posts, so 2007 is the
                // eighth post of thread 2.
                var n = (t * 1000) + i;
                _scene.Post(() => ran.Add(n));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Empty(ran);
        // The posted actions run on the thread that steps, so the plain list needs no lock.
        Host.Step();

        Assert.Equal(400, ran.Count);
        for (var t = 0; t < 4; t++)
        {
            var mine = ran.Where(n => n / 1000 == t).ToList();
            // Order is promised only within one thread; posts of different threads may mix.
            Assert.Equal(mine.Order(), mine);
        }
    }

    [Fact]
    public void Loading_a_screen_destroys_the_last_one_but_keeps_what_lives_across_loads()
    {
        var log = new List<string>();
        var kept = _scene.CreateObject("session");
        _scene.KeepAcrossLoads(kept);
        kept.AddComponent<Ticker>().Log = log;
        _scene.Screens.Register(0, "menu", s =>
        {
            var root = s.CreateObject("menu");
            s.CreateObject("child", root).AddComponent<Ticker>().Log = log;
            return root;
        });
        _scene.Screens.Register(1, "lobby", s => s.CreateObject("lobby"));

        _scene.Screens.Load("menu");
        Host.Step();
        _scene.Screens.Load(1);
        Host.Step();

        // The old screen is destroyed before the next frame's updates, so its child does not tick
        // again. The lobby has no ticker and writes nothing.
        Assert.Equal(["session tick", "child tick", "child destroyed", "session tick"], log);
        Assert.Equal("lobby", _scene.Screens.CurrentName);
        Assert.Equal(["session", "lobby"], _scene.Roots.Select(r => r.Name));
        Assert.Throws<ArgumentOutOfRangeException>(() => _scene.Screens.Load(7));
    }

    [Fact]
    public void Objects_made_from_a_template_are_built_alike_under_their_parent()
    {
        _scene.Templates.Register("Card", (s, parent) =>
        {
            var card = s.CreateObject("Card", parent);
            card.AddComponent<BoxCollider2D>().Size = new Vector2(80, 112);
            return card;
        });
        var table = _scene.CreateObject("Game");

        // ToList is needed: a lazy sequence would create three more cards each time it is walked.
        var made = Enumerable.Range(0, 3).Select(_ => _scene.Templates.Create("Card", table)).ToList();

        Assert.All(made, m => Assert.Same(table, m.Parent));
        Assert.All(made, m => Assert.Equal(new Vector2(80, 112), m.GetComponent<BoxCollider2D>()!.Size));
        Assert.Throws<ArgumentException>(() => _scene.Templates.Create("Player"));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // Turning by an angle leaves small float errors, so an exact comparison could fail.
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
    }

    private Button AddButton(string name, Vector2 at, List<string> pressed)
    {
        var obj = _scene.CreateObject(name);
        obj.LocalPosition = new Vector3(at, 0);
        var button = obj.AddComponent<Button>();
        button.Width = 100;
        button.Height = 60;
        button.AddListener(() => pressed.Add(name));
        return button;
    }

    private BoxCollider2D AddCollider(string name, Vector2 at)
    {
        // The first collider creates the root and later ones join it, so they are siblings and
        // SetAsLastSibling can reorder them.
        var obj = _scene.CreateObject(name, _scene.Roots.FirstOrDefault() ?? _scene.CreateObject("colliders"));
        obj.LocalPosition = new Vector3(at, 0);
        var collider = obj.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(80, 112);
        return collider;
    }

    private sealed class DragRecorder : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Calls { get; } = [];

        public void OnPointerDown(PointerEventData e) => Calls.Add("down");

        public void OnBeginDrag(PointerEventData e) => Calls.Add("begin");

        public void OnDrag(PointerEventData e) => Calls.Add($"drag {MathF.Round(e.LayoutPosition.X)},{MathF.Round(e.LayoutPosition.Y)}");

        public void OnEndDrag(PointerEventData e) => Calls.Add($"end {MathF.Round(e.LayoutPosition.X)},{MathF.Round(e.LayoutPosition.Y)}");
    }

    private sealed class Ticker : Component
    {
        /// <summary>
        /// A test replaces this list with its own so that several tickers write into one order.
        /// </summary>
        public List<string> Log { get; set; } = [];

        protected internal override void Update(float deltaTime) => Log.Add(GameObject.Name + " tick");

        protected internal override void OnDestroy() => Log.Add(GameObject.Name + " destroyed");
    }
}
