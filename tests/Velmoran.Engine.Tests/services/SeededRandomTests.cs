/*
 * Pins down what SeededRandom must keep stable: exact outputs for known seeds, equal streams from
 * equal seeds, the bounds of int and float ranges, and distinct derived seeds. Where two ways of
 * drawing must be equivalent, two generators with one seed each take one way, and a further
 * NextUInt64 from both shows whether they stopped at the same state. Seeds are constants, so the
 * tests that count outcomes see the same draws on every run.
 */
namespace Velmoran.Engine.Tests;

public sealed class SeededRandomTests
{
    // xoshiro256** seeded through SplitMix64, worked out independently of the engine.
    [Theory]
    [InlineData(0UL, 0x99ec5f36cb75f2b4UL, 0xbf6e1f784956452aUL, 0x1a5f849d4933e6e0UL)]
    [InlineData(42UL, 0x15780b2e0c2ec716UL, 0x6104d9866d113a7eUL, 0xae17533239e499a1UL)]
    public void A_seed_gives_the_same_sequence_everywhere(ulong seed, ulong first, ulong second, ulong third)
    {
        var random = new SeededRandom(seed);

        Assert.Equal([first, second, third], new[] { random.NextUInt64(), random.NextUInt64(), random.NextUInt64() });
    }

    [Fact]
    public void Two_generators_with_one_seed_agree_and_another_seed_differs()
    {
        var one = new SeededRandom(7);
        var same = new SeededRandom(7);
        for (var i = 0; i < 200; i++)
        {
            // The int and float overloads take turns on one state, so agreement must hold through
            // a mixed stream.
            Assert.Equal(one.Range(0, 1000), same.Range(0, 1000));
            Assert.Equal(one.Range(-1f, 1f), same.Range(-1f, 1f));
        }

        var seven = new SeededRandom(7);
        var eight = new SeededRandom(8);
        Assert.NotEqual(seven.NextUInt64(), eight.NextUInt64());
    }

    // A shoe's span; one where nearly half the draws are drawn again; the whole int span; an empty range.
    [Theory]
    [InlineData(0, 162)]
    [InlineData(-1, int.MaxValue)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(5, 5)]
    public void Ranges_gives_the_draws_of_as_many_Range_calls_and_leaves_the_generator_where_they_do(int min, int max)
    {
        var one = new SeededRandom(21);
        var other = new SeededRandom(21);
        var bulk = new int[500];

        one.Ranges(min, max, bulk);
        // ToArray runs the lazy query once; enumerating it again would take another 500 draws from
        // this generator.
        var single = Enumerable.Range(0, bulk.Length).Select(_ => other.Range(min, max)).ToArray();

        Assert.Equal(single, bulk);
        Assert.Equal(other.NextUInt64(), one.NextUInt64());
    }

    [Fact]
    public void A_copy_of_range_draws_draws_the_same_again_and_the_generator_goes_on_from_the_one_handed_back()
    {
        var random = new SeededRandom(8);
        var other = new SeededRandom(8);

        var first = random.BeginRanges(0, 162);
        // The assignment must copy the cursor's state, not share it, or the two runs of 300 draws
        // would differ.
        var copy = first;
        var drawn = Enumerable.Range(0, 300).Select(_ => first.Next()).ToArray();
        var again = Enumerable.Range(0, 300).Select(_ => copy.Next()).ToArray();
        // One draw more than the cursor handed back, so a copy that moved the generator itself
        // would show in the last assertion.
        copy.Next();
        random.EndRanges(first);

        Assert.Equal(drawn, again);
        // The query is lazy: this assertion is what advances the second generator by its 300
        // draws, so it must come before the comparison of the next outputs.
        Assert.Equal(Enumerable.Range(0, 300).Select(_ => other.Range(0, 162)), drawn);
        Assert.Equal(other.NextUInt64(), random.NextUInt64());
    }

    [Theory]
    [InlineData(0, 6)]
    [InlineData(-3, 2)]
    [InlineData(9, 10)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 4)]
    public void Range_draws_every_value_of_a_small_half_open_range_and_nothing_else(int min, int max)
    {
        var random = new SeededRandom(11);
        var seen = new HashSet<int>();

        for (var i = 0; i < 1000; i++)
        {
            var value = random.Range(min, max);
            // InRange includes both ends, hence max - 1 for a half-open range: 9 to 10 allows 9
            // alone.
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        // With the bounds checked above, a full count proves that no value is missed: -3 to 2 must
        // give the five values -3 to 1.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Range_over_the_whole_int_span_stays_inside_and_reaches_both_halves()
    {
        var random = new SeededRandom(12);
        var negative = 0;

        for (var i = 0; i < 1000; i++)
        {
            var value = random.Range(int.MinValue, int.MaxValue);
            // Every int but the excluded upper end is valid here, so this is the one bound left to
            // check.
            Assert.NotEqual(int.MaxValue, value);
            negative += value < 0 ? 1 : 0;
        }

        // About half of 1000 draws should be negative; 100 either way is over six standard
        // deviations.
        Assert.InRange(negative, 400, 600);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void An_empty_range_gives_its_minimum(int min, int max)
    {
        // Reversed bounds count as empty too: 5 to 4 gives 5. For the widest reversed pair, max -
        // min wraps to 1 in int arithmetic, so its sign can't reveal the reversal.
        var random = new SeededRandom(13);

        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(min, random.Range(min, max));
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(10f, 10.5f)]
    [InlineData(3f, 3f)]
    public void Float_range_stays_within_both_ends_and_spreads_over_them(float min, float max)
    {
        var random = new SeededRandom(14);
        var low = 0;
        var middle = (min + max) / 2;

        for (var i = 0; i < 2000; i++)
        {
            var value = random.Range(min, max);
            Assert.InRange(value, min, max);
            low += value < middle ? 1 : 0;
        }

        // With equal ends no value lies below the middle, so the count stays 0 and the spread
        // can't be judged.
        if (min < max)
        {
            Assert.InRange(low, 800, 1200);
        }
    }

    [Fact]
    public void Derived_seeds_differ_by_game_and_by_run_and_repeat_for_the_same_pair()
    {
        var seeds = new HashSet<ulong>();
        for (var i = 0L; i < 1000; i++)
        {
            // Add returns false for a seed already in the set, so the first collision fails and
            // names its game.
            Assert.True(seeds.Add(SeededRandom.Derive(99, i)), $"game {i} repeats a seed");
        }

        Assert.DoesNotContain(SeededRandom.Derive(100, 0), seeds);
        Assert.Equal(SeededRandom.Derive(99, 5), SeededRandom.Derive(99, 5));
        // Different seeds are not enough: the generators built from them must also start with
        // different outputs.
        Assert.NotEqual(new SeededRandom(SeededRandom.Derive(99, 0)).NextUInt64(), new SeededRandom(SeededRandom.Derive(99, 1)).NextUInt64());
    }
}
