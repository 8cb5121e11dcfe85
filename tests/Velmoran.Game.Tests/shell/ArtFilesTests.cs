/*
 * Checks the art and sound files in the repository against what the game expects of them. Manifest
 * turns manifest.txt into layout sizes by picture name, and PngHeader reads the true pixel size
 * from a PNG's first bytes. One test compares manifest and files in both directions; the next
 * compares the manifest with the names and sizes that the cards, contracts and adverts use. Sounds
 * are checked through fixed WAVE header offsets.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace Velmoran.Game.Tests.Shell;

/// <summary>
/// The desktop game's committed pictures and sounds (made by scripts/make-art.sh): the manifest the game
/// sizes pictures by must tell the truth about the files, and every picture the game names must exist.
/// </summary>
public class ArtFilesTests
{
    private static readonly string Data = Path.Combine(Repository.Root, "src", "Velmoran.Desktop", "data");
    private static readonly string Art = Path.Combine(Data, "art");

    // The table's and the menus' pictures besides the cards, contracts and medals.
    private static readonly string[] Chrome =
    [
        "table", "discard-area", "menu-bg", "side-panel", "logo", "panel", "nameplate", "hamburger", "guest",
        "button", "button-hover", "button-pressed", "button-disabled", "pointer",
    ];

    [Fact]
    public void Every_listed_picture_is_an_rgba_png_at_once_or_twice_its_layout_size_and_every_png_is_listed()
    {
        var manifest = Manifest();
        foreach (var (name, (width, height)) in manifest)
        {
            var (pixelWidth, pixelHeight, bitDepth, colorType) = PngHeader(Path.Combine(Art, name + ".png"));
            // Both sides must share one factor: for a layout size of 100 x 140 a picture may be
            // 100 x 140 or 200 x 280, but not 200 x 140.
            Assert.True((pixelWidth, pixelHeight) == (width, height) || (pixelWidth, pixelHeight) == (2 * width, 2 * height),
                $"{name}.png is {pixelWidth} x {pixelHeight} for a layout size of {width} x {height}");
            Assert.True((bitDepth, colorType) == (8, 6), $"{name}.png is not 8-bit RGBA (depth {bitDepth}, colour type {colorType})");
        }

        // Directory order is not defined, so both sides are sorted the same way before the
        // comparison.
        var files = Directory.GetFiles(Art, "*.png").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        Assert.Equal(manifest.Keys.Order(StringComparer.Ordinal), files);
    }

    [Fact]
    public async Task Every_picture_the_game_names_is_in_the_manifest_at_the_game_s_size()
    {
        var manifest = Manifest();
        var pictures = CardPictures.Create();
        var four = CardPictures.FourColour;
        var named = pictures.Heart.Concat(pictures.Spade).Concat(pictures.Diamond).Concat(pictures.Clubs)
            .Append(pictures.Joker).Append(pictures.CardBack).Append(pictures.Deck).Concat(pictures.Contracts)
            .Concat(four.Heart).Concat(four.Spade).Concat(four.Diamond).Concat(four.Clubs);
        foreach (var picture in named)
        {
            Assert.True(manifest.TryGetValue(picture.Name, out var size), $"no picture {picture.Name}");
            Assert.Equal((picture.Width, picture.Height), size);
        }

        // Eight rows of three levels and the locked picture make 25 names; these and Chrome are
        // checked for presence, not size.
        var medals = Enumerable.Range(1, 8).SelectMany(row => Enumerable.Range(1, 3).Select(level => $"acv{row}-{level}")).Append("acv-locked");
        Assert.All(medals.Concat(Chrome), name => Assert.True(manifest.ContainsKey(name), $"no picture {name}"));

        // The house adverts' pictures, at the size their list gives.
        var adverts = await new Velmoran.Adverts.HouseAdverts(Path.Combine(Data, "adverts", Velmoran.Adverts.HouseAdverts.ListFileName), Art).ReadAsync();
        Assert.NotEmpty(adverts);
        foreach (var advert in adverts)
        {
            Assert.True(manifest.TryGetValue(advert.Picture, out var size), $"no picture {advert.Picture}");
            Assert.Equal((advert.Width, advert.Height), size);
        }

        // Two sets of 52 faces, then 3 for joker, card back and deck. An exact total makes a
        // manifest entry that nothing here names fail, so a new picture has to be added to one of
        // these lists as well.
        Assert.Equal((2 * 52) + 3 + pictures.Contracts.Length + medals.Count() + Chrome.Length + adverts.Count, manifest.Count);
    }

    [Theory]
    [InlineData("card", 0.05, 0.3)]
    [InlineData("button", 0.02, 0.2)]
    [InlineData("menu-music", 20, 30)]
    public void Sounds_are_mono_16_bit_pcm_at_44100_hz(string name, double shortest, double longest)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Data, "sound", name + ".wav"));
        var header = bytes.AsSpan();
        // Bytes 4 to 7 hold the RIFF size and are skipped.
        Assert.True(header[..4].SequenceEqual("RIFF"u8) && header[8..16].SequenceEqual("WAVEfmt "u8), $"{name}.wav is not a WAVE file");
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(header[20..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(header[22..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(header[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(header[34..]));
        // With a 16-byte format chunk the data chunk starts at byte 36; a file with another chunk
        // in between fails here.
        Assert.True(header[36..40].SequenceEqual("data"u8), $"{name}.wav has no data chunk where expected");
        var dataBytes = BinaryPrimitives.ReadInt32LittleEndian(header[40..]);
        // 44 bytes of header and then samples to the end, so a truncated file or a trailing chunk
        // fails.
        Assert.Equal(bytes.Length - 44, dataBytes);
        // Two bytes a sample at 44100 samples a second: 88200 bytes last 1 s.
        Assert.InRange(dataBytes / 2 / 44100.0, shortest, longest);
    }

    private static Dictionary<string, (int Width, int Height)> Manifest()
    {
        var manifest = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(Path.Combine(Art, "manifest.txt")))
        {
            // Fields are parted by exactly one space; a blank line or a doubled space gives the
            // wrong count and fails.
            var fields = line.Split(' ');
            Assert.True(fields.Length == 3, $"manifest line '{line}' is not 'name width height'");
            Assert.True(manifest.TryAdd(fields[0], (int.Parse(fields[1], CultureInfo.InvariantCulture), int.Parse(fields[2], CultureInfo.InvariantCulture))),
                $"{fields[0]} is listed twice");
        }

        return manifest;
    }

    /// <summary>Width, height, bit depth and colour type from a PNG's first chunk, which is always IHDR.</summary>
    private static (int Width, int Height, int BitDepth, int ColorType) PngHeader(string path)
    {
        Assert.True(File.Exists(path), $"{Path.GetFileName(path)} is listed but missing");
        // 8 bytes of signature, 4 of chunk length, 4 of chunk type, 4 each of width and height,
        // then depth and colour type make 26. A shorter file makes ReadExactly throw.
        var head = new byte[26];
        using (var file = File.OpenRead(path))
        {
            file.ReadExactly(head);
        }

        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        Assert.True(head.AsSpan(0, 8).SequenceEqual(signature) && head.AsSpan(12, 4).SequenceEqual("IHDR"u8), $"{Path.GetFileName(path)} is not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)), head[24], head[25]);
    }
}
