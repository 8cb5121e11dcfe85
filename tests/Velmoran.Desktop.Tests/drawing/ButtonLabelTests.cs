/*
 * Pins when SceneRenderer.LabelShowsKey finds a button's key already in its label: between a
 * closed pair of brackets, in either letter case, at the start or the end.
 */
namespace Velmoran.Desktop.Tests;

public class ButtonLabelTests
{
    [Theory]
    [InlineData("Draw (D)", "D", true)]
    [InlineData("Done (L)", "L", true)]
    [InlineData("Meld (m)", "M", true)]
    [InlineData("Draw", "D", false)]
    [InlineData("Aye!", "Enter", false)]
    [InlineData("(Enter) Aye", "Enter", true)]
    [InlineData("Back (", "Escape", false)]
    [InlineData("(D", "D", false)]
    public void A_key_in_brackets_in_the_label_is_not_shown_again(string label, string key, bool shown) =>
        Assert.Equal(shown, SceneRenderer.LabelShowsKey(label, key));
}
