namespace Velmoran.Engine.Tests;

public sealed class FileLogTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lines_are_appended_as_given(bool echo)
    {
        using var folder = new TempFolder();
        var path = folder.File("logs/velmoran.log");
        Directory.CreateDirectory(folder.File("logs"));
        File.WriteAllText(path, "from an earlier run\n");
        using var echoed = new StringWriter { NewLine = "\n" };
        string[] lines = ["Settings store at /x was unreadable", "  spaced  ", "", "ünïcödé 🂡"];

        using (var log = new FileLog(path, echo ? echoed : null))
        {
            foreach (var line in lines)
            {
                log.Write(line);
            }

            // Echoing means an interactive run: every line is on disk at once. A batch run waits for Dispose.
            var soFar = ReadShared(path);
            Assert.Equal(echo ? $"from an earlier run\n{string.Join('\n', lines)}\n" : "from an earlier run\n", soFar);
        }

        Assert.Equal($"from an earlier run\n{string.Join('\n', lines)}\n", File.ReadAllText(path));
        Assert.Equal(echo ? $"{string.Join('\n', lines)}\n" : "", echoed.ToString());
    }

    [Fact]
    public void Two_logs_on_one_file_do_not_overwrite_each_other()
    {
        using var folder = new TempFolder();
        var path = folder.File("velmoran.log");

        using (var first = new FileLog(path, echoToStandardError: false))
        using (var second = new FileLog(path, echoToStandardError: false))
        {
            first.Write("first");
            first.Dispose();
            second.Write("second");
        }

        Assert.Equal("first\nsecond\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_log_whose_file_cannot_be_opened_still_echoes()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("plain"), "");
        using var echoed = new StringWriter { NewLine = "\n" };

        using (var log = new FileLog(folder.File("plain/velmoran.log"), echoed))
        {
            log.Write("still here");
        }

        Assert.Equal("still here\n", echoed.ToString());
        Assert.Equal("", File.ReadAllText(folder.File("plain")));
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
