/*
 * Checks PileShuffle.Order against a plain list on which the same moves are made one at a time.
 * PlainMoves and the tested method get generators with equal seeds, so the orders can only agree
 * if the draws are used in the same way. The number of draws is checked as well, because an extra
 * or missing one would change whatever the generator gives next.
 */
namespace Velmoran.Game.Tests.Rules;

public class PileShuffleTests
{
    /// <summary>The moves on a list, as the rule reads them: the reference model.</summary>
    private static List<int> PlainMoves(int n, IRandomSource random, int moves)
    {
        var plain = Enumerable.Range(0, n).ToList();
        for (var step = 0; step < moves; step++)
        {
            // Each move takes a random position and brings its card to the front. With n = 3,
            // drawing 2 twice gives 2 0 1 and then 1 2 0.
            var i = random.Range(0, n);
            var moved = plain[i];
            plain.RemoveAt(i);
            plain.Insert(0, moved);
        }

        return plain;
    }

    /// <summary>
    /// Sizes lie on and beside 32, 96 and 256. Zero moves must return the untouched order, and a
    /// pile of one must still draw once per move.
    /// </summary>
    [Theory]
    [InlineData(1, 20000)]
    [InlineData(2, 1)]
    [InlineData(5, 0)]
    [InlineData(31, 7)]
    [InlineData(32, 20000)]
    [InlineData(33, 20000)]
    [InlineData(48, 333)]
    [InlineData(95, 20000)]
    [InlineData(96, 20000)]
    [InlineData(97, 20000)]
    [InlineData(161, 20000)]
    [InlineData(193, 20000)]
    [InlineData(255, 20000)]
    [InlineData(256, 20000)]
    [InlineData(257, 3000)]
    public void The_order_is_the_one_the_moves_give_and_every_move_draws_once(int n, int moves)
    {
        foreach (var seed in new ulong[] { 1, 99 })
        {
            var expectedRandom = new SeededRandom(seed);
            var expected = PlainMoves(n, expectedRandom, moves);
            var random = new SeededRandom(seed);

            Assert.Equal(expected, PileShuffle.Order(n, random, moves).ToArray());
            // Equal next values show that both generators have advanced equally far.
            Assert.Equal(expectedRandom.NextUInt64(), random.NextUInt64());
        }
    }

    /// <summary>A source that is not the table's own generator: the draws go through the interface.</summary>
    private sealed class Counting(IRandomSource inner) : IRandomSource
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Only integer draws are counted; the float overload passes through uncounted.
        /// </summary>
        public int Range(int min, int max)
        {
            Calls++;
            return inner.Range(min, max);
        }

        public float Range(float min, float max) => inner.Range(min, max);
    }

    [Fact]
    public void Any_random_source_gives_the_same_order_as_the_moves_from_its_draws()
    {
        var source = new Counting(new SeededRandom(7));

        var order = PileShuffle.Order(162, source, 20000).ToArray();

        Assert.Equal(20000, source.Calls);
        Assert.Equal(PlainMoves(162, new SeededRandom(7), 20000), order);
    }
}
