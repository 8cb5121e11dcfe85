/*
 * Turns a remote call's argument list into one MessagePack array and back, holding both directions
 * to the same caps on the number of arguments and the size of each string or byte value. Encode
 * picks the wire format from each argument's runtime type. Decode reads the array header, hands
 * its reader by reference to ReadValue once per element, then insists that nothing is left over.
 * No state is kept between calls. Bad input surfaces as ArgumentException when encoding and as
 * RemoteArgsException when decoding.
 */
using System.Buffers;
using MessagePack;

namespace Velmoran.RoomProtocol;

/// <summary>
/// The arguments of a remote call as bytes: one MessagePack array of plain values (nil, bool, whole
/// numbers, float, double, string, bytes). The service decodes every call before it relays it, so
/// what reaches a player always decodes; the bytes relayed are the sender's own.
/// </summary>
public static class RemoteArgs
{
    /// <summary>The most arguments one call carries.</summary>
    public const int MaxCount = 16;

    /// <summary>The longest string or byte argument, in bytes.</summary>
    public const int MaxValueBytes = 2048;

    /// <summary>
    /// Matches on the exact boxed type, so an enum, uint, char or decimal is refused rather than
    /// converted. An empty span is valid and gives a single header byte.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<object?> args)
    {
        if (args.Length > MaxCount)
        {
            throw new ArgumentException($"A remote call carries at most {MaxCount} arguments, not {args.Length}.", nameof(args));
        }
        // Only a starting capacity, 40 bytes for three arguments; the buffer grows when strings or
        // byte arrays need more.
        var buffer = new ArrayBufferWriter<byte>(16 + (args.Length * 8));
        var writer = new MessagePackWriter(buffer);
        writer.WriteArrayHeader(args.Length);
        foreach (var arg in args)
        {
            switch (arg)
            {
                case null: writer.WriteNil(); break;
                case bool b: writer.Write(b); break;
                case byte v: writer.Write(v); break;
                case short v: writer.Write(v); break;
                case int v: writer.Write(v); break;
                case long v: writer.Write(v); break;
                case float v: writer.Write(v); break;
                case double v: writer.Write(v); break;
                // The limit counts UTF-8 bytes, not characters: 1,025 letters of two bytes each
                // make 2,050 and are refused. This guarded case must stay above the plain string
                // case, which would otherwise take every string.
                case string s when System.Text.Encoding.UTF8.GetByteCount(s) > MaxValueBytes:
                    throw new ArgumentException($"A remote call's string argument has at most {MaxValueBytes} bytes, not {System.Text.Encoding.UTF8.GetByteCount(s)}.", nameof(args));
                case string s: writer.Write(s); break;
                case byte[] bytes when bytes.Length > MaxValueBytes:
                    throw new ArgumentException($"A remote call's byte argument has at most {MaxValueBytes} bytes, not {bytes.Length}.", nameof(args));
                case byte[] bytes: writer.Write(bytes); break;
                default:
                    throw new ArgumentException($"A remote call argument may not be a {arg.GetType().Name}.", nameof(args));
            }
        }
        // The writer holds back its latest bytes until flushed; without this, WrittenSpan would
        // miss them.
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Decodes arguments; anything but a well-formed array of plain values within the limits throws <see cref="RemoteArgsException"/>.</summary>
    public static object?[] Decode(ReadOnlyMemory<byte> bytes)
    {
        try
        {
            var reader = new MessagePackReader(bytes);
            if (reader.NextMessagePackType != MessagePackType.Array)
            {
                throw new RemoteArgsException("the arguments are not an array");
            }
            var count = reader.ReadArrayHeader();
            // Checked before the array is allocated, so a count claimed in the header cannot force
            // a large allocation.
            if (count > MaxCount)
            {
                throw new RemoteArgsException($"{count} arguments, more than {MaxCount}");
            }
            var values = new object?[count];
            for (var i = 0; i < count; i++)
            {
                values[i] = ReadValue(ref reader);
            }
            if (!reader.End)
            {
                throw new RemoteArgsException("bytes after the arguments");
            }
            return values;
        }
        catch (RemoteArgsException)
        {
            throw;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException or InvalidOperationException or ArgumentException)
        {
            // Empty or cut-off input ends up here too, so callers have one exception type to
            // handle for malformed bytes. Only the message is carried over.
            throw new RemoteArgsException(e.Message);
        }
    }

    /// <summary>
    /// The reader is a struct, so it is passed by reference; a copy would leave Decode at the same
    /// element.
    /// </summary>
    private static object? ReadValue(ref MessagePackReader reader)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil:
                reader.ReadNil();
                return null;
            case MessagePackType.Boolean:
                return reader.ReadBoolean();
            case MessagePackType.Integer:
                var code = reader.NextCode;
                // Tested first because ReadInt64 would overflow on values above long.MaxValue.
                if (code == MessagePackCode.UInt64)
                {
                    var u = reader.ReadUInt64();
                    return u <= long.MaxValue ? (long)u : throw new RemoteArgsException("a whole number beyond the signed 64-bit range");
                }
                var n = reader.ReadInt64();
                // The sender's integer type is lost: a byte, short or long holding 5 comes back as
                // int 5, while 3,000,000,000 comes back as long. The cast to object keeps the two
                // branches from being unified to long, which would box every result as long.
                return n is >= int.MinValue and <= int.MaxValue ? (object)(int)n : n;
            case MessagePackType.Float:
                return reader.NextCode == MessagePackCode.Float32 ? (object)reader.ReadSingle() : reader.ReadDouble();
            case MessagePackType.String:
                var text = reader.ReadStringSequence();
                // The sequence is a view of the input, so its length is checked before a string is
                // built.
                if (text is { } seq && seq.Length > MaxValueBytes)
                {
                    throw new RemoteArgsException($"a string of {seq.Length} bytes, more than {MaxValueBytes}");
                }
                return text is { } s ? System.Text.EncodingExtensions.GetString(System.Text.Encoding.UTF8, s) : null;
            case MessagePackType.Binary:
                var bin = reader.ReadBytes();
                if (bin is { } b && b.Length > MaxValueBytes)
                {
                    throw new RemoteArgsException($"{b.Length} bytes in one argument, more than {MaxValueBytes}");
                }
                // Copied, so the result does not depend on the input buffer afterwards.
                return bin is { } data ? data.ToArray() : null;
            default:
                // Maps, extensions and nested arrays end here, so decoding never goes deeper than
                // one level.
                throw new RemoteArgsException($"an argument of kind {reader.NextMessagePackType}");
        }
    }
}
