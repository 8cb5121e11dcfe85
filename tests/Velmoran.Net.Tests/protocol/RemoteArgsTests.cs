using Velmoran.RoomProtocol;

namespace Velmoran.Net.Tests.Protocol;

/// <summary>The arguments of remote calls: plain values round-trip; anything else is refused as broken, never thrown past the decoder.</summary>
public sealed class RemoteArgsTests
{
    [Fact]
    public void Plain_values_round_trip()
    {
        object?[] args = [14.5f, 2.25, 7, long.MaxValue, -1, true, null, "Room42", new byte[] { 1, 2 }];
        var back = RemoteArgs.Decode(RemoteArgs.Encode(args));
        Assert.Equal(string.Join("|", args.Select(Describe)), string.Join("|", back.Select(Describe)));
        Assert.IsType<float>(back[0]);
    }

    /// <summary>
    /// Puts the type name beside the value, so 7 becomes "Int32 7" and would not match a long 7.
    /// Byte arrays are written as hex, { 1, 2 } as "bytes 0102", because their ToString gives only
    /// the type.
    /// </summary>
    private static string Describe(object? value) =>
        value is byte[] bytes ? "bytes " + Convert.ToHexString(bytes) : $"{value?.GetType().Name} {value}";

    [Theory]
    [InlineData("", "empty")]
    [InlineData("01", "not an array")]
    [InlineData("dd ff ff ff ff", "a count far past the bytes (read as negative by a signed reader)")]
    [InlineData("dc 00 11 01 01 01 01 01 01 01 01 01 01 01 01 01 01 01 01 01", "17 arguments")]
    [InlineData("92 01", "fewer values than counted")]
    [InlineData("91 91 01", "a nested array")]
    [InlineData("91 81 01 01", "a map")]
    [InlineData("91 d4 01 01", "an extension")]
    [InlineData("91 c1", "a byte no value starts with")]
    [InlineData("91 01 02", "bytes after the arguments")]
    [InlineData("91 cf ff ff ff ff ff ff ff ff", "a whole number past the signed range")]
    [InlineData("91 db ff ff ff 7f", "a string longer than its bytes")]
    [InlineData("91 c6 ff ff ff ff", "bytes longer than the message")]
    public void Broken_arguments_are_refused(string hex, string what)
    {
        var bytes = Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));
        // Assert.Throws accepts this exact type only, so an index or memory error from a bad
        // length fails the row.
        var error = Assert.Throws<RemoteArgsException>(() => RemoteArgs.Decode(bytes));
        // The label only describes the row in the test results; this line gives the parameter a
        // use.
        Assert.NotNull(what);
        Assert.StartsWith("Remote call arguments: ", error.Message);
    }

    [Fact]
    public void Long_strings_and_unknown_types_are_not_encoded_or_taken()
    {
        Assert.Throws<ArgumentException>(() => RemoteArgs.Encode([new object()]));
        Assert.Throws<ArgumentException>(() => RemoteArgs.Encode(new object?[17]));
        // The client's own encoder holds to the limit the service's decoder enforces, which would take
        // the call as hostile and close the connection.
        Assert.Throws<ArgumentException>(() => RemoteArgs.Encode([new string('x', RemoteArgs.MaxValueBytes + 1)]));
        Assert.Throws<ArgumentException>(() => RemoteArgs.Encode([new string('\u00e9', (RemoteArgs.MaxValueBytes / 2) + 1)]));
        Assert.Throws<ArgumentException>(() => RemoteArgs.Encode([new byte[RemoteArgs.MaxValueBytes + 1]]));
        Assert.NotNull(RemoteArgs.Encode([new string('x', RemoteArgs.MaxValueBytes)]));
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePack.MessagePackWriter(buffer);
        writer.WriteArrayHeader(1);
        writer.Write(new string('x', RemoteArgs.MaxValueBytes + 1));
        writer.Flush();
        Assert.Throws<RemoteArgsException>(() => RemoteArgs.Decode(buffer.WrittenMemory));
    }

    [Fact]
    public void Mutated_arguments_decode_or_are_refused_and_nothing_else()
    {
        // A bounded stand-in for the fuzzer in CI: seeded flips of valid arguments.
        var random = new Random(20261223);
        var valid = RemoteArgs.Encode([14.5f, "Room42", 7, new byte[] { 9, 9, 9 }, null, long.MinValue]);
        for (var round = 0; round < 20000; round++)
        {
            // A fresh copy per round keeps damage from piling up over the rounds.
            var bytes = (byte[])valid.Clone();
            // The upper bound is exclusive, so one to three bytes are overwritten.
            for (var flips = random.Next(1, 4); flips > 0; flips--)
            {
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }
            // Cuts the message anywhere from empty to full length, both ends included.
            var length = random.Next(bytes.Length + 1);
            try
            {
                RemoteArgs.Decode(bytes.AsMemory(0, length));
            }
            catch (RemoteArgsException)
            {
            }
        }
    }
}
