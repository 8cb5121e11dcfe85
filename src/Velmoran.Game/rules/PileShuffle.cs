using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The shuffle's moves done on card positions rather than on the pile: each move takes the card at a
/// uniformly drawn position and puts it at position 0. The order that comes out is exactly the one the
/// moves give on the pile itself, from the same draws in the same order.
///
/// Each card's position is followed through the moves on its own: a move that takes position i puts
/// the card at i at 0, moves the cards before it one place up and leaves the rest, so where a card goes
/// depends on its own position and the draw alone. All the cards are followed side by side, one card to
/// a byte lane of a few vectors, with no branch; the pile's new order is read off their positions at the end.
/// </summary>
public static class PileShuffle
{
    /// <summary>Positions that fit in one byte lane; larger piles take the plain moves.</summary>
    private const int PackedLimit = 256;

    /// <summary>Vectors followed together: enough independent work per move to keep the processor busy.</summary>
    private const int VectorsPerPass = 6;

    /// <summary>
    /// Positions are kept with the top bit flipped, so that the order of positions 0 to 255 is the order of
    /// signed bytes and one signed comparison tells which cards lie before the drawn one.
    /// </summary>
    private const int Bias = 0x80;

    /// <summary>The draws of a source other than the table's own generator, made beforehand.</summary>
    [ThreadStatic]
    private static int[]? _draws;

    [ThreadStatic]
    private static byte[]? _positions;

    [ThreadStatic]
    private static int[]? _order;

    /// <summary>The new order after <paramref name="moves"/> moves: element p is the old position of the card now at p.</summary>
    public static ReadOnlySpan<int> Order(int n, IRandomSource random, int moves)
    {
        var order = _order is { } o && o.Length >= n ? o : _order = new int[Math.Max(n, PackedLimit)];
        if (n > PackedLimit)
        {
            MoveToFrontSlow(order.AsSpan(0, n), random, moves);
            return order.AsSpan(0, n);
        }

        // Card k starts at position k; a pass may reach past the pile's last card, and those lanes are not read.
        var positions = _positions ??= new byte[PackedLimit + (VectorsPerPass * Vector256<byte>.Count)];
        for (var k = 0; k < positions.Length; k++)
        {
            positions[k] = (byte)(k ^ Bias);
        }

        if (random is SeededRandom seeded)
        {
            // The table's own generator draws as the cards are followed, its work beside theirs; each pass
            // starts from a copy of the same draws, and the last one leaves the generator where it stops.
            var first = new GeneratorDraws(seeded.BeginRanges(0, n));
            var draws = first;
            for (var lane = 0; lane < n; lane += Lanes)
            {
                draws = first;
                Follow(ref draws, moves, ref positions[lane]);
            }

            seeded.EndRanges(draws.State);
        }
        else
        {
            var drawn = _draws is { } d && d.Length >= moves ? d : _draws = new int[moves];
            random.Ranges(0, n, drawn.AsSpan(0, moves));
            for (var lane = 0; lane < n; lane += Lanes)
            {
                var draws = new ListedDraws(drawn);
                Follow(ref draws, moves, ref positions[lane]);
            }
        }

        for (var k = 0; k < n; k++)
        {
            order[positions[k] ^ Bias] = k;
        }

        return order.AsSpan(0, n);
    }

    /// <summary>Cards followed in one pass.</summary>
    private static int Lanes => VectorsPerPass * (Vector256.IsHardwareAccelerated ? Vector256<byte>.Count : Vector128<byte>.Count);

    private static void Follow<TDraws>(ref TDraws draws, int moves, ref byte lanes)
        where TDraws : struct, IDraws
    {
        if (Vector256.IsHardwareAccelerated)
        {
            Follow256(ref draws, moves, ref lanes);
        }
        else
        {
            Follow128(ref draws, moves, ref lanes);
        }
    }

    // The hot loops here are compiled fully optimised from their first call: on a single processor the
    // runtime waits long before it recompiles code that runs often, and whole games run meanwhile.
    /// <summary>Follows the cards of six vectors of lanes from <paramref name="lanes"/> on through every move.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Follow256<TDraws>(ref TDraws draws, int moves, ref byte lanes)
        where TDraws : struct, IDraws
    {
        var size = (nuint)Vector256<byte>.Count;
        var a = Vector256.LoadUnsafe(ref lanes).AsSByte();
        var b = Vector256.LoadUnsafe(ref lanes, size).AsSByte();
        var c = Vector256.LoadUnsafe(ref lanes, 2 * size).AsSByte();
        var d = Vector256.LoadUnsafe(ref lanes, 3 * size).AsSByte();
        var e = Vector256.LoadUnsafe(ref lanes, 4 * size).AsSByte();
        var f = Vector256.LoadUnsafe(ref lanes, 5 * size).AsSByte();
        var front = Vector256.Create(unchecked((sbyte)Bias));

        // A local copy, so that the draws' state stays in registers through the loop.
        var source = draws;
        for (var move = 0; move < moves; move++)
        {
            var i = Vector256.Create(unchecked((sbyte)(source.Next() ^ Bias)));
            a = Move(a, i, front);
            b = Move(b, i, front);
            c = Move(c, i, front);
            d = Move(d, i, front);
            e = Move(e, i, front);
            f = Move(f, i, front);
        }

        draws = source;
        a.AsByte().StoreUnsafe(ref lanes);
        b.AsByte().StoreUnsafe(ref lanes, size);
        c.AsByte().StoreUnsafe(ref lanes, 2 * size);
        d.AsByte().StoreUnsafe(ref lanes, 3 * size);
        e.AsByte().StoreUnsafe(ref lanes, 4 * size);
        f.AsByte().StoreUnsafe(ref lanes, 5 * size);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Follow128<TDraws>(ref TDraws draws, int moves, ref byte lanes)
        where TDraws : struct, IDraws
    {
        var size = (nuint)Vector128<byte>.Count;
        var a = Vector128.LoadUnsafe(ref lanes).AsSByte();
        var b = Vector128.LoadUnsafe(ref lanes, size).AsSByte();
        var c = Vector128.LoadUnsafe(ref lanes, 2 * size).AsSByte();
        var d = Vector128.LoadUnsafe(ref lanes, 3 * size).AsSByte();
        var e = Vector128.LoadUnsafe(ref lanes, 4 * size).AsSByte();
        var f = Vector128.LoadUnsafe(ref lanes, 5 * size).AsSByte();
        var front = Vector128.Create(unchecked((sbyte)Bias));
        var source = draws;
        for (var move = 0; move < moves; move++)
        {
            var i = Vector128.Create(unchecked((sbyte)(source.Next() ^ Bias)));
            a = Move(a, i, front);
            b = Move(b, i, front);
            c = Move(c, i, front);
            d = Move(d, i, front);
            e = Move(e, i, front);
            f = Move(f, i, front);
        }

        draws = source;
        a.AsByte().StoreUnsafe(ref lanes);
        b.AsByte().StoreUnsafe(ref lanes, size);
        c.AsByte().StoreUnsafe(ref lanes, 2 * size);
        d.AsByte().StoreUnsafe(ref lanes, 3 * size);
        e.AsByte().StoreUnsafe(ref lanes, 4 * size);
        f.AsByte().StoreUnsafe(ref lanes, 5 * size);
    }

    /// <summary>One move that takes position <paramref name="i"/>: that card goes to the front, the cards before it one place up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<sbyte> Move(Vector256<sbyte> p, Vector256<sbyte> i, Vector256<sbyte> front)
    {
        // A lane before i is all ones, and subtracting it adds one.
        var moved = p - Vector256.GreaterThan(i, p);
        return Vector256.ConditionalSelect(Vector256.Equals(p, i), front, moved);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<sbyte> Move(Vector128<sbyte> p, Vector128<sbyte> i, Vector128<sbyte> front)
    {
        var moved = p - Vector128.GreaterThan(i, p);
        return Vector128.ConditionalSelect(Vector128.Equals(p, i), front, moved);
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

    /// <summary>Where the moves' draws come from, one at a time.</summary>
    private interface IDraws
    {
        int Next();
    }

    /// <summary>The table's own generator, drawing as it goes.</summary>
    private struct GeneratorDraws(SeededRandom.RangeDraws draws) : IDraws
    {
        private SeededRandom.RangeDraws _draws = draws;

        public SeededRandom.RangeDraws State => _draws;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Next() => _draws.Next();
    }

    /// <summary>Draws made beforehand through the interface, read in order.</summary>
    private struct ListedDraws(int[] drawn) : IDraws
    {
        private int _next;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Next() => drawn[_next++];
    }
}
