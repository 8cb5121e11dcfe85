/*
 * Checks that a Text shown in parts reads as one string, through text and ToString alike, and that
 * a new value replaces the earlier one entirely.
 */
namespace Velmoran.Engine.Tests;

public sealed class TextTests
{
    [Fact]
    public void A_text_shown_in_two_parts_reads_as_the_parts_joined_until_it_is_set_again()
    {
        var text = new Scene(new Platform()).CreateObject("t").AddComponent<Text>();

        text.Show("Pirate 3", " is drawing a card.");
        Assert.Equal("Pirate 3 is drawing a card.", text.text);
        // Both reads must give the same string instance, so the parts may not be joined anew at
        // each read.
        Assert.Same(text.text, text.text);

        text.Show("Anne", " is discarding.");
        // Nothing reads the text between Show and this assignment, so the setter has to discard
        // parts that were not yet read.
        text.text = "Enter your name!";
        Assert.Equal("Enter your name!", text.ToString());

        text.Show("", "");
        Assert.Equal("", text.text);
    }

    [Fact]
    public void A_text_shown_in_three_parts_reads_as_the_three_joined_and_a_later_show_replaces_all_of_them()
    {
        var text = new Scene(new Platform()).CreateObject("t").AddComponent<Text>();

        text.Show("Your turn, ", "Anne", "!\n Draw a card from the deck.");
        text.Show("Meld or discard please ", "Anne", ".");
        Assert.Equal("Meld or discard please Anne.", text.text);

        // Going from three parts to two would expose a third part left over from before, as a
        // second full stop at the end.
        text.Show("Anne", " is discarding.");
        Assert.Equal("Anne is discarding.", text.ToString());
    }
}
