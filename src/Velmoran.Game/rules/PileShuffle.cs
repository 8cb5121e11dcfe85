using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The shuffle's moves done on card numbers rather than on the pile: each move takes the card at a
/// uniformly drawn position and puts it at position 0. The numbers are kept in reverse (position p at
/// index n - 1 - p), so a move shifts the cards before it one place down in memory, which a forward
/// copy of 16 numbers at a time does safely and fast. The order that comes out is exactly the one the
/// moves give on the pile itself.
/// </summary>
public static class PileShuffle
{
    [ThreadStatic]
    private static byte[]? _reversed;

    [ThreadStatic]
    private static int[]? _order;

    /// <summary>The new order after <paramref name="moves"/> moves: element p is the old position of the card now at p.</summary>
    public static ReadOnlySpan<int> Order(int n, IRandomSource random, int moves)
    {
        var order = _order is { } o && o.Length >= n ? o : _order = new int[Math.Max(n, 256)];
        if (n > 256)
        {
            MoveToFrontSlow(order.AsSpan(0, n), random, moves);
            return order.AsSpan(0, n);
        }

        var reversed = _reversed ??= new byte[256 + 16];
        for (var k = 0; k < n; k++)
        {
            reversed[k] = (byte)(n - 1 - k);
        }

        ref var start = ref reversed[0];
        var last = n - 1;
        for (var step = 0; step < moves; step++)
        {
            var j = last - random.Range(0, n);
            var moved = reversed[j];
            ShiftDown(ref start, j, last - j);
            reversed[last] = moved;
        }

        for (var p = 0; p < n; p++)
        {
            order[p] = reversed[last - p];
        }

        return order.AsSpan(0, n);
    }

    /// <summary>Moves <paramref name="count"/> bytes from index <paramref name="to"/> + 1 one place down to <paramref name="to"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ShiftDown(ref byte start, int to, int count)
    {
        var i = 0;

        // Each block is read before the block written over it, and the write lands one place below the
        // read, so copying upward through memory never reads a byte already overwritten.
        for (; i + 16 <= count; i += 16)
        {
            Vector128.LoadUnsafe(ref start, (nuint)(to + i + 1)).StoreUnsafe(ref start, (nuint)(to + i));
        }

        for (; i < count; i++)
        {
            Unsafe.Add(ref start, to + i) = Unsafe.Add(ref start, to + i + 1);
        }
    }

    private static void MoveToFrontSlow(Span<int> order, IRandomSource random, int moves)
    {
        for (var p = 0; p < order.Length; p++)
        {
            order[p] = p;
        }

        for (var step = 0; step < moves; step++)
        {
            var i = random.Range(0, order.Length);
            var moved = order[i];
            for (var k = i; k > 0; k--)
            {
                order[k] = order[k - 1];
            }

            order[0] = moved;
        }
    }
}
