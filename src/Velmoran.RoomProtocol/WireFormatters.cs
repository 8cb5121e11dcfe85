using MessagePack;
using MessagePack.Formatters;

namespace Velmoran.RoomProtocol;

/// <summary>
/// A room size as it comes: any value that is not a whole number from 1 to 255 (256, -1, 1.5, "4",
/// nil) reads as 0, which the service refuses as a size, rather than failing the whole call.
/// </summary>
public sealed class RoomSizeFormatter : IMessagePackFormatter<byte>
{
    public void Serialize(ref MessagePackWriter writer, byte value, MessagePackSerializerOptions options) => writer.Write(value);

    public byte Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.NextMessagePackType == MessagePackType.Integer)
        {
            if (reader.NextCode == MessagePackCode.UInt64)
            {
                reader.Skip();
                return 0;
            }
            var n = reader.ReadInt64();
            return n is >= 1 and <= 255 ? (byte)n : (byte)0;
        }
        reader.Skip();
        return 0;
    }
}

/// <summary>
/// <see cref="RoomError"/> on the wire as its number, as its documentation says (the hub protocol
/// would otherwise write enums by name). A name still reads, and an unknown value reads as a service error.
/// </summary>
public sealed class RoomErrorFormatter : IMessagePackFormatter<RoomError>
{
    public void Serialize(ref MessagePackWriter writer, RoomError value, MessagePackSerializerOptions options) => writer.Write((short)value);

    public RoomError Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Integer:
                var n = reader.ReadInt64();
                return n is >= short.MinValue and <= short.MaxValue && Enum.IsDefined((RoomError)(short)n) ? (RoomError)(short)n : RoomError.ServiceError;
            case MessagePackType.String:
                return Enum.TryParse<RoomError>(reader.ReadString(), out var named) && Enum.IsDefined(named) ? named : RoomError.ServiceError;
            default:
                reader.Skip();
                return RoomError.ServiceError;
        }
    }
}
