namespace Velmoran.Desktop.Tests;

public sealed class PictureFilesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velmoran-pictures-").FullName;

    public PictureFilesTests()
    {
        var art = Path.Combine(Tools.RepositoryRoot(), "src", "Velmoran.Desktop", "data", "art");
        File.Copy(Path.Combine(art, "hamburger.png"), Path.Combine(_folder, "hamburger.png"));
        File.Copy(Path.Combine(art, "menu-bg.png"), Path.Combine(_folder, "menu-bg.png"));
        File.WriteAllBytes(Path.Combine(_folder, "broken.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pictures_decoded_ahead_are_the_pictures_decoded_when_asked(bool inTurn)
    {
        var ahead = new PictureFiles(_folder);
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
        var menu = PictureFiles.Decode(Path.Combine(_folder, "menu-bg.png"));
        var icon = PictureFiles.Decode(Path.Combine(_folder, "hamburger.png"));

        Assert.Equal((1920, 1080), (menu.Width, menu.Height));
        var pixels = icon.Pixels!;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            Assert.True(pixels[i] <= pixels[i + 3] && pixels[i + 1] <= pixels[i + 3] && pixels[i + 2] <= pixels[i + 3], $"pixel {i / 4} is not premultiplied");
        }

        // The menu's sea is dark: the texts on it are drawn light.
        Assert.False(menu.Light);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
