using System.Security.Cryptography;
using System.Text;

namespace Velmoran.Game.Tests.Presentation;

/// <summary>
/// Everything a window would draw of the cards, read the way a reader reads it: for every card of the
/// shoe its position, rotation, scale, object name, shown picture and ownership, and the drawing order
/// of the card container. Each read is folded into a running hash.
/// </summary>
public sealed class TablePicture : IDisposable
{
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly StringBuilder _text = new();

    public int Reads { get; private set; }

    public void Read(TableController table)
    {
        Reads++;
        _text.Clear();
        foreach (var c in table.Shoe)
        {
            var o = c.GameObject;
            _text.Append(c.Id).Append(':')
                .Append(Bits(o.LocalPosition.X)).Append(',').Append(Bits(o.LocalPosition.Y)).Append(',').Append(Bits(o.LocalPosition.Z)).Append(';')
                .Append(Bits(o.LocalEulerAngles.X)).Append(',').Append(Bits(o.LocalEulerAngles.Y)).Append(',').Append(Bits(o.LocalEulerAngles.Z)).Append(';')
                .Append(Bits(o.LocalScale.X)).Append(',').Append(Bits(o.LocalScale.Y)).Append(',').Append(Bits(o.LocalScale.Z)).Append(';')
                .Append(o.Name).Append(';').Append(c.ShownPicture?.Name).Append(';').Append(c.isCardMine).Append('|');
        }

        foreach (var child in table.Game.Children)
        {
            _text.Append(child.GetComponent<card>()?.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? child.Name).Append(' ');
        }

        _hash.AppendData(Encoding.UTF8.GetBytes(_text.ToString()));
    }

    public string Hash() => Convert.ToHexStringLower(_hash.GetHashAndReset(), 0, 8);

    public void Dispose() => _hash.Dispose();

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
