/*
 * Checks when an object gets the components that one of its own components owes it. OwingObject
 * builds a scene with one object whose Maker is registered through OweComponents, and Ask then
 * triggers the debt in one of five ways. The tests read ComponentsMadeSoFar and the maker's own
 * count to see what exists, since reading Components would itself cause the making. They also
 * cover the actions that must make nothing, and how late components are started.
 */
using System.Numerics;

namespace Velmoran.Engine.Tests;

public sealed class ComponentsOnDemandTests
{
    // Each asker is one way of asking for the object's components; every one makes the owed image and button once, after the maker.
    [Theory]
    [InlineData("components")]
    [InlineData("a kind not made yet")]
    [InlineData("hit test")]
    [InlineData("catch up")]
    [InlineData("destroy")]
    public void Owed_components_are_made_once_when_first_asked_for_and_come_after_the_maker(string asker)
    {
        var (scene, obj, maker) = OwingObject();

        Ask(scene, obj, asker);
        // The second request must find the debt settled; a repeat would show as a second image and
        // button below.
        Ask(scene, obj, asker);

        Assert.Equal(1, maker.Makes);
        Assert.Collection(
            obj.ComponentsMadeSoFar,
            c => Assert.Same(maker, c),
            c => Assert.IsType<Image>(c),
            c => Assert.IsType<Button>(c));
        // Destroying first makes the owed pair and then destroys all three components; after the
        // other askers at least one must still be live.
        Assert.Equal(asker == "destroy", obj.ComponentsMadeSoFar.All(c => c.Destroyed));
    }

    [Fact]
    public void Showing_hiding_frames_and_a_search_for_a_kind_already_made_make_nothing()
    {
        var (scene, obj, maker) = OwingObject();
        var host = new HeadlessHost(scene);

        obj.SetActive(false);
        obj.SetActive(true);
        host.Step();
        host.StepToNextEvent();

        Assert.Same(maker, obj.GetComponent<Maker>());
        // A search by interface is also met by the maker already there, so it has no reason to
        // make the rest.
        Assert.Same(maker, obj.GetComponent<IComponentsOnDemand>());
        Assert.Equal(0, maker.Makes);
        Assert.Single(obj.ComponentsMadeSoFar);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Components_made_after_their_makers_start_count_as_started_with_it(bool makerStartedFirst)
    {
        var (scene, obj, maker) = OwingObject();
        var host = new HeadlessHost(scene);
        if (makerStartedFirst)
        {
            // This frame runs the maker's Start before the owed components exist. In the other
            // case maker, image and button all wait for the Step below.
            host.Step();
        }

        obj.CatchUpComponents();

        // Had they been made with the maker they would have started with it: nothing is left to start once it has.
        Assert.Equal(!makerStartedFirst, scene.HasStartDue);
        host.Step();
        Assert.False(scene.HasStartDue);
        Assert.All(obj.ComponentsMadeSoFar, c => Assert.True(c.Started));
    }

    [Fact]
    public void Only_a_component_of_the_object_can_owe_it_components()
    {
        var scene = new Scene(new Platform());
        var other = scene.CreateObject("other").AddComponent<Maker>();

        Assert.Throws<ArgumentException>(() => scene.CreateObject("obj").OweComponents(other));
    }

    private static (Scene Scene, ScreenObject Obj, Maker Maker) OwingObject()
    {
        var scene = new Scene(new Platform());
        var obj = scene.CreateObject("card");
        var maker = obj.AddComponent<Maker>();
        obj.OweComponents(maker);
        return (scene, obj, maker);
    }

    private static void Ask(Scene scene, ScreenObject obj, string asker)
    {
        switch (asker)
        {
            case "components":
                // Reading the property is enough to cause the making, so the value is discarded.
                _ = obj.Components.Count;
                break;
            case "a kind not made yet":
                Assert.NotNull(obj.GetComponent<Button>());
                break;
            case "hit test":
                // The object has only the maker until asked, so a hit here needs the owed image
                // and button.
                Assert.Same(obj, scene.PointerTargetAt(Vector2.Zero));
                break;
            case "catch up":
                obj.CatchUpComponents();
                break;
            default:
                obj.Destroy();
                break;
        }
    }

    /// <summary>Owes its object a 10 x 10 image and a button, and has a Start of its own, as a card has.</summary>
    private sealed class Maker : Component, IComponentsOnDemand
    {
        private bool _made;

        /// <summary>
        /// Counts the times the pair was added, not the calls: a repeated call returns before
        /// reaching it.
        /// </summary>
        public int Makes { get; private set; }

        public void AddComponentsOnDemand()
        {
            if (_made)
            {
                return;
            }

            // Set before the adds, so a nested call during them would return instead of adding a
            // second pair.
            _made = true;
            Makes++;
            var image = GameObject.AddComponent<Image>();
            image.Width = 10;
            image.Height = 10;
            GameObject.AddComponent<Button>();
        }

        protected internal override void Start()
        {
        }
    }
}
