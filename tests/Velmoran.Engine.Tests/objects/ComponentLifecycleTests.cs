/*
 * Pins the order in which a component gets Awake, OnEnable, Start, Update and OnDisable as it, its
 * object or a parent is switched on and off. Probe components write their calls to the log of a
 * LoggedScene. Take returns the lines since the last Take, joined by spaces, so a check covers
 * only what happened in between, and Frame runs one frame.
 */
namespace Velmoran.Engine.Tests;

public sealed class ComponentLifecycleTests
{
    [Fact]
    public void A_component_on_an_active_object_wakes_at_once_and_starts_before_its_first_update()
    {
        var s = new LoggedScene();
        var obj = s.Scene.CreateObject("a");

        obj.AddComponent<Probe>();
        Assert.Equal("a.Awake a.OnEnable", s.Take());

        s.Frame(0.25f);
        Assert.Equal("a.Start a.Update(0.25)", s.Take());

        s.Frame(0.5f);
        Assert.Equal("a.Update(0.5)", s.Take());

        // Switched off and on between two frames, the component is enabled anew but does not start
        // again.
        obj.SetActive(false);
        obj.SetActive(true);
        s.Frame(0.25f);
        Assert.Equal("a.OnDisable a.OnEnable a.Update(0.25)", s.Take());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Awake_waits_until_the_object_is_first_active_in_the_hierarchy(bool parentOff)
    {
        var s = new LoggedScene();
        var parent = s.Scene.CreateObject("parent");
        var obj = s.Scene.CreateObject("a", parent);
        var switched = parentOff ? parent : obj;
        // Must come before AddComponent, which would otherwise wake the probe at once.
        switched.SetActive(false);

        obj.AddComponent<Probe>();
        s.Frame();
        Assert.Equal("", s.Take());

        switched.SetActive(true);
        Assert.Equal("a.Awake a.OnEnable", s.Take());

        s.Frame();
        switched.SetActive(false);
        switched.SetActive(true);
        s.Frame();
        // Nothing was taken since the wake-up, so this covers both frames: Start belongs to the
        // first only.
        Assert.Equal("a.Start a.Update(0.25) a.OnDisable a.OnEnable a.Update(0.25)", s.Take());
    }

    [Fact]
    public void A_disabled_component_still_wakes_when_its_object_becomes_active_but_is_not_enabled()
    {
        var s = new LoggedScene();
        var obj = s.Scene.CreateObject("a");
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        probe.Enabled = false;

        obj.SetActive(true);
        s.Frame();
        // Awake depends on the object alone; OnEnable, Start and Update also need the component to
        // be enabled.
        Assert.Equal("a.Awake", s.Take());

        probe.Enabled = true;
        s.Frame();
        Assert.Equal("a.OnEnable a.Start a.Update(0.25)", s.Take());
    }

    // root > mid > leaf, one probe each. "x-"/"x+" switches object x off/on; "x.c-"/"x.c+" its probe.
    [Theory]
    [InlineData("root-", "root.OnDisable mid.OnDisable leaf.OnDisable")]
    [InlineData("root- root+", "root.OnDisable mid.OnDisable leaf.OnDisable | root.OnEnable mid.OnEnable leaf.OnEnable")]
    [InlineData("root- root-", "root.OnDisable mid.OnDisable leaf.OnDisable | ")]
    [InlineData("mid- mid+", "mid.OnDisable leaf.OnDisable | mid.OnEnable leaf.OnEnable")]
    [InlineData("leaf- root- root+", "leaf.OnDisable | root.OnDisable mid.OnDisable | root.OnEnable mid.OnEnable")]
    [InlineData("leaf- root- leaf+ root+", "leaf.OnDisable | root.OnDisable mid.OnDisable |  | root.OnEnable mid.OnEnable leaf.OnEnable")]
    [InlineData("mid- leaf- mid+ leaf+", "mid.OnDisable leaf.OnDisable |  | mid.OnEnable | leaf.OnEnable")]
    [InlineData("mid.c- root- root+ mid.c+", "mid.OnDisable | root.OnDisable leaf.OnDisable | root.OnEnable leaf.OnEnable | mid.OnEnable")]
    [InlineData("root- mid.c- mid.c+ root+", "root.OnDisable mid.OnDisable leaf.OnDisable |  |  | root.OnEnable mid.OnEnable leaf.OnEnable")]
    public void Enable_and_disable_follow_the_object_and_its_parents(string steps, string expected)
    {
        var s = new LoggedScene();
        var root = s.Scene.CreateObject("root");
        var mid = s.Scene.CreateObject("mid", root);
        var leaf = s.Scene.CreateObject("leaf", mid);
        var objects = new Dictionary<string, ScreenObject> { ["root"] = root, ["mid"] = mid, ["leaf"] = leaf };
        foreach (var obj in objects.Values)
        {
            obj.AddComponent<Probe>();
        }

        // Drops the Awake and OnEnable lines from building the tree.
        s.Take();
        var seen = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            // The last character is the switch and the rest the name: "mid.c-" gives "mid.c", and
            // without its last two characters "mid", whose probe is then disabled.
            var on = step[^1] == '+';
            var name = step[..^1];
            if (name.EndsWith(".c", StringComparison.Ordinal))
            {
                objects[name[..^2]].GetComponent<Probe>()!.Enabled = on;
            }
            else
            {
                objects[name].SetActive(on);
            }

            // A step that changes nothing adds an empty entry. In "leaf- root- leaf+ root+" the
            // third step is silent because the root is still off, and the leaf is enabled only
            // with the last.
            seen.Add(s.Take());
        }

        Assert.Equal(expected, string.Join(" | ", seen));
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("parent")]
    public void A_component_that_is_switched_off_neither_starts_nor_updates(string switchedOff)
    {
        var s = new LoggedScene();
        var parent = s.Scene.CreateObject("parent");
        var obj = s.Scene.CreateObject("a", parent);
        var probe = obj.AddComponent<Probe>();
        // One switch for the three cases, so the same steps and expected lines serve them all.
        Action<bool> set = switchedOff switch
        {
            "component" => on => probe.Enabled = on,
            "object" => obj.SetActive,
            _ => parent.SetActive,
        };

        set(false);
        // Clears the wake-up and the OnDisable, so that the two frames below are checked alone.
        s.Take();
        s.Frame();
        s.Frame();
        Assert.Equal("", s.Take());

        set(true);
        s.Frame();
        // The probe had never started, so its Start was only put off and runs in the first frame
        // after it is switched on.
        Assert.Equal("a.OnEnable a.Start a.Update(0.25)", s.Take());

        set(false);
        s.Frame();
        Assert.Equal("a.OnDisable", s.Take());
    }

    [Fact]
    public void Starts_run_in_the_order_the_components_were_added_and_one_added_by_a_start_starts_in_the_next_frame()
    {
        var s = new LoggedScene();
        s.Scene.CreateObject("a").AddComponent<Probe>();
        s.Scene.CreateObject("spawner").AddComponent<Spawner>();
        s.Scene.CreateObject("b").AddComponent<Probe>();
        s.Take();

        s.Frame();
        // The new probe wakes inside the spawner's Start, hence before b.Start, but both its Start
        // and its first Update wait for the next frame.
        Assert.Equal("a.Start spawner.Start late.Awake late.OnEnable b.Start a.Update(0.25) b.Update(0.25)", s.Take());

        s.Frame();
        // Starts come before the updates of the frame, and the new probe updates last because it
        // was added last.
        Assert.Equal("late.Start a.Update(0.25) b.Update(0.25) late.Update(0.25)", s.Take());
    }

    /// <summary>Makes an object with a probe on it in its Start.</summary>
    private sealed class Spawner : Component
    {
        protected internal override void Start()
        {
            Platform.Log.Write("spawner.Start");
            Scene.CreateObject("late").AddComponent<Probe>();
        }
    }
}
