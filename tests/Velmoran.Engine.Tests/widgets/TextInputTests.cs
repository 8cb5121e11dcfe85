/*
 * Checks that text typed piece by piece is appended to what a TextInput already holds and is cut
 * at its character limit.
 */
namespace Velmoran.Engine.Tests;

public sealed class TextInputTests
{
    // Typed pieces are separated by '|'; a limit of 0 means no limit.
    [Theory]
    [InlineData(0, "", "abc", "abc")]
    [InlineData(0, "ab", "cdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwxyz")]
    [InlineData(3, "", "abc", "abc")]
    [InlineData(3, "", "abcd", "abc")]
    [InlineData(3, "", "a|b|c|d|e", "abc")]
    [InlineData(5, "ab", "cd|efg", "abcde")]
    [InlineData(5, "ab", "cd", "abcd")]
    [InlineData(2, "", "|x||", "x")]
    public void Typing_appends_and_keeps_within_the_character_limit(int limit, string before, string typed, string expected)
    {
        var scene = new Scene(new Platform());
        var input = scene.CreateObject("name").AddComponent<TextInput>();
        input.CharacterLimit = limit;
        input.text = before;

        // Split keeps empty pieces, so "|x||" types "", "x", "" and "". With limit 5 and "ab"
        // before, "cd" fits whole and only the e of "efg" is taken.
        foreach (var piece in typed.Split('|'))
        {
            input.Type(piece);
        }

        Assert.Equal(expected, input.text);
    }
}
