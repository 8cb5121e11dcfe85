/*
 * Presses a button in a bare scene and checks two results apart: what Press returns and which
 * listeners ran. The first test switches off one condition at a time, the second empties the
 * listener list between two presses.
 */
namespace Velmoran.Engine.Tests;

public sealed class ButtonTests
{
    [Theory]
    [InlineData("", true)]
    [InlineData("interactable", false)]
    [InlineData("component", false)]
    [InlineData("object", false)]
    [InlineData("parent", false)]
    public void A_press_runs_the_listeners_in_order_only_on_a_shown_interactable_button(string switchedOff, bool taken)
    {
        var scene = new Scene(new Platform());
        var parent = scene.CreateObject("parent");
        var button = scene.CreateObject("button", parent).AddComponent<Button>();
        var ran = new List<string>();
        button.AddListener(() => ran.Add("first"));
        button.AddListener(() => ran.Add("second"));
        button.AddListener(() => ran.Add("third"));
        // The empty string matches no case and leaves everything on. For "parent" the button's own
        // object is not switched off, so Press must also heed the object above it.
        switch (switchedOff)
        {
            case "interactable": button.interactable = false; break;
            case "component": button.Enabled = false; break;
            case "object": button.GameObject.SetActive(false); break;
            case "parent": parent.SetActive(false); break;
        }

        Assert.Equal(taken, button.Press());
        Assert.Equal(taken ? ["first", "second", "third"] : [], ran);
    }

    [Fact]
    public void A_button_without_listeners_still_takes_the_press()
    {
        var scene = new Scene(new Platform());
        var button = scene.CreateObject("button").AddComponent<Button>();
        var ran = 0;
        button.AddListener(() => ran++);
        Assert.True(button.Press());

        button.RemoveAllListeners();

        // The press still returns true while ran stays at 1: the result says that the button took
        // the press, not that a listener ran.
        Assert.True(button.Press());
        Assert.Equal(1, ran);
    }
}
