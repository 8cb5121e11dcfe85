using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Protocol;

/// <summary>Names that would pass for another or hide what they are.</summary>
public sealed class NameRulesTests
{
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Ann   Bea ", "Ann Bea")]
    [InlineData("A\u200Bnn", "Ann")]                 // zero-width space
    [InlineData("\u202EnnA", "nnA")]                 // right-to-left override
    [InlineData("Ann\u2066x\u2069", "Annx")]         // isolates
    [InlineData("\uFEFFAnn", "Ann")]                 // byte-order mark
    [InlineData("An\u00ADn", "Ann")]                 // soft hyphen
    [InlineData("Ann\u3164", "Ann")]                 // Hangul filler
    [InlineData("A\u00A0nn", "A nn")]                // no-break space
    [InlineData("Jose\u0301", "Jos\u00E9")]          // composed
    [InlineData("\U0001F3F4\u200D\u2620\uFE0F", "\U0001F3F4\u2620")]
    public void Nicknames_are_put_straight(string given, string shown)
    {
        Assert.Null(NameRules.NickName(given, 32, out var clean));
        Assert.Equal(shown, clean);
    }

    [Theory]
    [InlineData("", "A nickname may not be empty.")]
    [InlineData("\u200B\u200C\u200D", "A nickname may not be empty.")]
    [InlineData("   ", "A nickname may not be empty.")]
    [InlineData("Bad\u0007Bell", "A nickname may not hold control characters.")]
    [InlineData("Line\nBreak", "A nickname may not hold control characters.")]
    [InlineData("Priv\uE000", "A nickname may not hold private or unassigned characters.")]
    [InlineData("Z\u0301\u0302\u0303\u0304\u0305", "A nickname may not stack more than 3 marks on one letter.")]
    [InlineData("a\u0300\u0301\u0302\u0303\u0304\u0305\u0306\u0307\u0308\u0309\u030A\u030B\u030C\u030D\u030E\u030F\u0310\u0311\u0312\u0313\u0314\u0315\u0316\u0317\u0318\u0319\u031A\u031B\u031C\u031D\u031E", "A nickname may not stack more than 3 marks on one letter.")]
    [InlineData("A nickname far longer than thirty-two characters", "A nickname has 1 to 32 characters.")]
    public void Nicknames_that_cannot_be_shown_are_refused(string given, string reason) =>
        Assert.Equal(reason, NameRules.NickName(given, 32, out _));

    [Fact]
    public void Half_a_surrogate_pair_is_refused() =>
        Assert.Equal("A nickname is not valid text.", NameRules.NickName("Half" + (char)0xD800, 32, out _));

    [Fact]
    public void Length_counts_what_a_reader_counts()
    {
        // 32 flags are 64 code points and 128 UTF-16 units, but 32 characters to a reader.
        var flags = string.Concat(Enumerable.Repeat("\U0001F1EB\U0001F1F7", 32));
        Assert.Null(NameRules.NickName(flags, 32, out _));
        Assert.NotNull(NameRules.NickName(flags + "\U0001F1EB\U0001F1F7", 32, out _));
        Assert.Null(NameRules.NickName(string.Concat(Enumerable.Repeat("e\u0301", 32)), 32, out _));
    }

    [Theory]
    [InlineData("Room42", null)]
    [InlineData("Room\u200B42", "A room name may not hold invisible or direction characters or spaces other than a plain one.")]
    [InlineData("Room\u00A042", "A room name may not hold invisible or direction characters or spaces other than a plain one.")]
    [InlineData(" Room42", "A room name may not begin or end with a space.")]
    [InlineData("", "A room name may not be empty.")]
    [InlineData("Tab\tRoom", "A room name may not hold control characters.")]
    public void Room_names_are_refused_rather_than_changed(string given, string? reason)
    {
        Assert.Equal(reason, NameRules.RoomName(given, 32, out var clean));
        Assert.Null(NameRules.RoomName("Re\u0301union", 32, out var composed));
        Assert.Equal("R\u00E9union", composed);
        if (reason is null)
        {
            Assert.Equal(given, clean);
        }
    }
}
