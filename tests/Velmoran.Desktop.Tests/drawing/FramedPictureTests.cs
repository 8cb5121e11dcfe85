/*
 * Pins how FramedPicture lays pictures out on one page and builds the one-pixel frame around each.
 * Plan takes the picture sizes and a page limit and gives a place per picture, in input order,
 * with the width and height really used. Edges gives the four strips of the frame, which Pixels
 * reduces to one number per pixel.
 */
namespace Velmoran.Desktop.Tests;

public class FramedPictureTests
{
    [Fact]
    public void The_cards_page_is_just_large_enough_for_every_card_and_its_frame_with_none_overlapping()
    {
        // A frame adds 2 to each side, so 160 x 224 becomes 162 x 226; twelve take 1944 of 2048
        // and a thirteenth would need 2106.
        var sizes = Enumerable.Repeat((160, 224), 55).ToArray();
        var (places, width, height) = FramedPicture.Plan(sizes, 2048);

        // Twelve framed cards (162 wide) to a row, five rows of 226.
        Assert.Equal((12 * 162, 5 * 226), (width, height));
        var boxes = places.Select(p => (p!.Value.X, p.Value.Y, W: 162, H: 226)).ToList();
        foreach (var (b, i) in boxes.Select((b, i) => (b, i)))
        {
            Assert.InRange(b.X + b.W, 1, width);
            Assert.InRange(b.Y + b.H, 1, height);
            Assert.DoesNotContain(boxes.Skip(i + 1), o => b.X < o.X + o.W && o.X < b.X + b.W && b.Y < o.Y + o.H && o.Y < b.Y + b.H);
        }
    }

    [Fact]
    public void A_picture_the_page_cannot_hold_is_left_out_and_the_others_keep_their_places()
    {
        // With its frame the second picture is 302 wide, over the limit of 256. The third then
        // follows the first at x = 102, and the page ends at 102 + 22 = 124.
        var (places, width, height) = FramedPicture.Plan([(100, 50), (300, 40), (20, 20)], 256);

        Assert.Null(places[1]);
        Assert.Equal((0, 0), places[0]);
        Assert.Equal((102, 0), places[2]);
        Assert.Equal((124, 52), (width, height));
        Assert.Equal((0, 0), (FramedPicture.Plan([], 256).Width, FramedPicture.Plan([], 256).Height));
    }

    [Fact]
    public void The_frame_repeats_the_edge_pixels_and_the_corners()
    {
        // A 3 x 2 picture whose pixels are numbered 1 to 6, row by row (each pixel's four bytes alike).
        var pixels = Enumerable.Range(1, 6).SelectMany(v => Enumerable.Repeat((byte)v, 4)).ToArray();

        var (top, bottom, left, right) = FramedPicture.Edges(pixels, 3, 2);

        // Top and bottom are width + 2 pixels long because they carry the corners; left and right
        // are only as long as the picture is high.
        Assert.Equal([1, 1, 2, 3, 3], Pixels(top));
        Assert.Equal([4, 4, 5, 6, 6], Pixels(bottom));
        Assert.Equal([1, 4], Pixels(left));
        Assert.Equal([3, 6], Pixels(right));
    }

    // The first byte of each pixel, after checking that its four bytes agree.
    private static int[] Pixels(byte[] rgba)
    {
        Assert.Equal(0, rgba.Length % 4);
        return [.. rgba.Chunk(4).Select(p => Assert.Single(p.Distinct()))];
    }
}
