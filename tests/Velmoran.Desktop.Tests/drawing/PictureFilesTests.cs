/*
 * Pins how PictureFiles reads PNG files into premultiplied pixels, ahead of time or on demand, and
 * halves them for the window's density. Each test works in its own temporary folder, filled by the
 * constructor with two real pictures and a damaged one. Prefetch or PrefetchInTurn starts the
 * work, DrawnAt gives the density, and Take hands a picture over. The static Decode serves as the
 * reference that the other paths must match.
 */
namespace Velmoran.Desktop.Tests;

public sealed class PictureFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so a manifest written by one case is not seen
    /// by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("velmoran-pictures-").FullName;

    public PictureFilesTests()
    {
        var art = Path.Combine(Tools.RepositoryRoot(), "src", "Velmoran.Desktop", "data", "art");
        File.Copy(Path.Combine(art, "hamburger.png"), Path.Combine(_folder, "hamburger.png"));
        File.Copy(Path.Combine(art, "menu-bg.png"), Path.Combine(_folder, "menu-bg.png"));
        // The file begins like a PNG and then breaks off, so it can be opened but not decoded,
        // unlike a missing file.
        File.WriteAllBytes(Path.Combine(_folder, "broken.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pictures_decoded_ahead_are_the_pictures_decoded_when_asked(bool inTurn)
    {
        var ahead = new PictureFiles(_folder);
        // The list covers two good pictures, a damaged file and a name with no file, so failures
        // must also come out the same by both routes.
        string[] names = ["hamburger", "menu-bg", "broken", "missing"];
        if (inTurn)
        {
            ahead.PrefetchInTurn(names);
        }
        else
        {
            ahead.Prefetch(names);
        }

        foreach (var name in names)
        {
            var taken = ahead.Take(name);
            var now = PictureFiles.Decode(Path.Combine(_folder, name + ".png"));
            // Problem is compared only for being null or not, so its wording is free to differ.
            Assert.Equal((now.Width, now.Height, now.Light, now.Problem is null), (taken.Width, taken.Height, taken.Light, taken.Problem is null));
            Assert.Equal(now.Pixels, taken.Pixels);

            // Taken once, a picture is not kept: asked again, it is read again.
            Assert.False(ahead.IsReady(name));
        }
    }

    [Fact]
    public void A_missing_file_has_no_pixels_and_no_problem_and_a_damaged_one_says_why()
    {
        var missing = PictureFiles.Decode(Path.Combine(_folder, "missing.png"));
        var broken = PictureFiles.Decode(Path.Combine(_folder, "broken.png"));

        Assert.Null(missing.Pixels);
        Assert.Null(missing.Problem);
        Assert.Null(broken.Pixels);
        Assert.False(string.IsNullOrWhiteSpace(broken.Problem));
    }

    [Fact]
    public void Pixels_are_premultiplied_and_lightness_follows_the_picture()
    {
        // Both calls go straight to Decode, which takes only a path, so the sizes checked here are
        // those of the files.
        var menu = PictureFiles.Decode(Path.Combine(_folder, "menu-bg.png"));
        var icon = PictureFiles.Decode(Path.Combine(_folder, "hamburger.png"));

        Assert.Equal((1920, 1080), (menu.Width, menu.Height));
        var pixels = icon.Pixels!;
        // Four bytes make a pixel, with alpha last. A premultiplied colour is already scaled by
        // alpha, so none of the three may exceed it.
        for (var i = 0; i < pixels.Length; i += 4)
        {
            Assert.True(pixels[i] <= pixels[i + 3] && pixels[i + 1] <= pixels[i + 3] && pixels[i + 2] <= pixels[i + 3], $"pixel {i / 4} is not premultiplied");
        }

        // The menu's sea is dark: the texts on it are drawn light.
        Assert.False(menu.Light);
    }

    // The icon's file is twice its layout size (160 pixels for 80 units), the sea's is its layout size.
    [Theory]
    [InlineData(0f, 160, 1920)]
    [InlineData(1f, 80, 1920)]
    [InlineData(0.75f, 80, 1920)]
    [InlineData(1.5f, 160, 1920)]
    [InlineData(0.5f, 40, 960)]
    public void Pictures_are_halved_while_the_window_draws_them_no_larger(float density, int icon, int sea)
    {
        // A picture is halved as long as the half still covers its layout size times the density.
        // The icon at 0.75 needs 60 pixels: 160 goes to 80, but 40 would be too few. At 0.5 it
        // needs 40 and is halved twice. At 1.5 it needs 120, so it keeps 160, and density 0 halves
        // nothing.
        File.WriteAllLines(Path.Combine(_folder, "manifest.txt"), ["hamburger 80 80", "menu-bg 1920 1080"]);
        var files = new PictureFiles(_folder, densityLater: true);
        // The prefetch is asked for before DrawnAt on purpose: with densityLater the final size is
        // not yet known when the work is requested.
        files.Prefetch(["hamburger"]);
        files.DrawnAt(density);

        // Decoded ahead (and waiting for the window) or decoded when asked, the same.
        var ahead = files.Take("hamburger");
        // The first Take used up the prefetched picture, so this one decodes the file again and
        // must give the same pixels.
        var asked = files.Take("hamburger");
        var menu = files.Take("menu-bg");

        Assert.Equal((icon, icon, icon, icon), (ahead.Width, ahead.Height, asked.Width, asked.Height));
        Assert.Equal(ahead.Pixels, asked.Pixels);
        Assert.Equal(icon * icon * 4, ahead.Pixels!.Length);
        // HalvedFrom is the byte count of the full-size pixels, 160 * 160 * 4 = 102400 for the
        // icon even after two halvings, and 0 when the picture was not halved.
        Assert.Equal(icon == 160 ? 0 : 160 * 160 * 4, ahead.HalvedFrom);
        Assert.Equal((sea, sea * 1080 / 1920), (menu.Width, menu.Height));
    }

    [Fact]
    public void Pictures_the_manifest_does_not_list_and_files_without_a_window_density_keep_their_size()
    {
        File.WriteAllLines(Path.Combine(_folder, "manifest.txt"), ["menu-bg 1920 1080"]);
        var later = new PictureFiles(_folder, densityLater: true);
        later.DrawnAt(0.5f);
        // A density of 0.5 would bring the icon down to 40, but without a manifest line there is
        // no layout size to measure against.
        Assert.Equal(160, later.Take("hamburger").Width);

        File.WriteAllLines(Path.Combine(_folder, "manifest.txt"), ["hamburger 80 80"]);
        // Now the icon is listed, but this instance is made without densityLater and gets no
        // density, so the file's size stands.
        Assert.Equal(160, new PictureFiles(_folder).Take("hamburger").Width);
    }

    [Fact]
    public void A_halved_pixel_is_the_rounded_mean_of_the_four_it_covers()
    {
        // 4 x 2 pixels: the left block's channels average 1.5, 3, 100 and 255; the right block is one colour.
        byte[] rgba =
        [
            0, 2, 100, 255,  3, 4, 100, 255,  9, 9, 9, 9,  9, 9, 9, 9,
            1, 3, 99, 255,   2, 3, 101, 255,  9, 9, 9, 9,  9, 9, 9, 9,
        ];

        // The first channel sums to 6 and 6 / 4 = 1.5 must give 2, so plain integer division would
        // fail. The fourth sums to 1020, more than a byte can hold while adding.
        Assert.Equal(new byte[] { 2, 3, 100, 255, 9, 9, 9, 9 }, PictureFiles.Halve(rgba, 4, 2));
    }

    /// <summary>
    /// The folder still holds the copied files, so the delete has to be recursive.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
