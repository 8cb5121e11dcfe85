/*
 * Pins how PictureManifest.Read turns lines of name, width and height into sizes by name, and how
 * it reports bad lines in a single log line.
 */
using System.Numerics;

namespace Velmoran.Desktop.Tests;

public class PictureManifestTests
{
    [Fact]
    public void Sizes_are_read_by_name_and_bad_lines_are_said_once()
    {
        var path = Path.GetTempFileName();
        try
        {
            // The three bad lines are the one without numbers, BACK without a height and DECK with
            // a width of 0. The comment and the blank line are skipped without being counted.
            File.WriteAllText(path, "# pictures\nAH 80 112\n\ncontract-1 640 240\nbroken line\nBACK 80\nDECK 0 112\nbutton 220.5 72\n");
            var log = new MemoryLog();
            var sizes = PictureManifest.Read(path, log);
            Assert.Equal(new Vector2(80, 112), sizes["AH"]);
            Assert.Equal(new Vector2(640, 240), sizes["contract-1"]);
            Assert.Equal(new Vector2(220.5f, 72), sizes["button"]);
            Assert.Equal(3, sizes.Count);
            Assert.Contains("3 line(s)", Assert.Single(log.Lines), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_manifest_gives_no_sizes_and_no_line()
    {
        var log = new MemoryLog();
        Assert.Empty(PictureManifest.Read(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid(), "manifest.txt"), log));
        Assert.Empty(log.Lines);
    }
}
