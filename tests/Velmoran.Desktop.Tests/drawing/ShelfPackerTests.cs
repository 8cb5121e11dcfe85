/*
 * Pins ShelfPacker, which places rectangles one by one on a page of fixed size. TryPlace gives a
 * corner or refuses, a refusal leaves the packer usable, and Clear makes the whole page free
 * again.
 */
namespace Velmoran.Desktop.Tests;

public class ShelfPackerTests
{
    [Fact]
    public void Rectangles_never_overlap_and_stay_on_the_page_and_a_refused_one_leaves_room_for_smaller()
    {
        var packer = new ShelfPacker(256, 256);
        var placed = new List<(int X, int Y, int W, int H)>();
        var sizes = new[] { (84, 116), (30, 30), (200, 40), (84, 116), (10, 250), (64, 64), (84, 116), (256, 8) };
        for (var round = 0; round < 20; round++)
        {
            var (w, h) = sizes[round % sizes.Length];
            if (!packer.TryPlace(w, h, out var x, out var y))
            {
                continue;
            }

            Assert.InRange(x, 0, 256 - w);
            Assert.InRange(y, 0, 256 - h);
            // The comparisons are strict, so rectangles may share an edge but not a pixel.
            Assert.DoesNotContain(placed, p => x < p.X + p.W && p.X < x + w && y < p.Y + p.H && p.Y < y + h);
            placed.Add((x, y, w, h));
        }

        Assert.InRange(placed.Count, 4, 19); // some fit, not all
        // Only an empty page has room for a rectangle of its full size, so the same call before
        // and after Clear shows that Clear forgets everything.
        Assert.False(packer.TryPlace(256, 256, out _, out _));
        packer.Clear();
        Assert.True(packer.TryPlace(256, 256, out var x0, out var y0));
        Assert.Equal((0, 0), (x0, y0));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(257, 10)]
    [InlineData(10, 257)]
    public void A_rectangle_of_no_size_or_larger_than_the_page_finds_no_room(int w, int h) =>
        Assert.False(new ShelfPacker(256, 256).TryPlace(w, h, out _, out _));

    [Fact]
    public void A_refused_rectangle_leaves_the_row_open_for_a_smaller_one()
    {
        var packer = new ShelfPacker(100, 100);
        Assert.True(packer.TryPlace(60, 60, out _, out _));
        // Beside the first rectangle 40 columns are left and below it 40 rows, so 50 x 50 fits in
        // neither. The 40 x 40 one then still goes in the first row, at x = 60.
        Assert.False(packer.TryPlace(50, 50, out _, out _));
        Assert.True(packer.TryPlace(40, 40, out var x, out var y));
        Assert.Equal((60, 0), (x, y));
    }
}
