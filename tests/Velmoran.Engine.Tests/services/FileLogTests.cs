/*
 * Checks the log file end to end: appending, sharing one file, carrying on when the file cannot be
 * used, and moving a full file to the previous file, named with ".1". Whether a writer is given
 * for echoing also decides when lines reach the disk, so tests that need each line written at once
 * pass one, even TextWriter.Null. The last test starts helper processes through HelperProcesses,
 * and HelperProgram does the writing in them.
 */
using System.Globalization;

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
        // A fixed newline keeps the expected text the same on every OS.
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
            // Without echo only the earlier run's line is visible yet, which shows that the new
            // lines are still held back.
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
            // Neither log echoes, so each writes its line on Dispose. Both opened an empty file;
            // if second kept its starting position 0 it would write over "first" instead of after
            // it.
            first.Dispose();
            second.Write("second");
        }

        Assert.Equal("first\nsecond\n", File.ReadAllText(path));
    }

    // Where the log cannot live, and what the failure line must name as the reason.
    public static TheoryData<string, string> UnusableCases => new()
    {
        { "under a file", "already exists" },
        { "a folder", "denied" },
        { "a full disk", "No space left on device" },
    };

    [Theory]
    [MemberData(nameof(UnusableCases))]
    public void A_log_whose_file_cannot_be_used_still_echoes_and_says_why_once(string where, string reason)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("plain"), "");
        // A folder takes the log's own name, so that path exists but cannot be opened as a file.
        // The file "plain" likewise stands where the first case needs a folder.
        Directory.CreateDirectory(folder.File("velmoran.log"));
        var path = where switch
        {
            "under a file" => folder.File("plain/velmoran.log"),
            "a folder" => folder.File("velmoran.log"),
            _ => "/dev/full",
        };
        // Where there is no such device the case ends here, having checked nothing.
        if (!File.Exists(path) && where == "a full disk")
        {
            return;
        }

        using var echoed = new StringWriter { NewLine = "\n" };
        string? problem;
        using (var log = new FileLog(path, echoed))
        {
            log.Write("still here");
            log.Write("and here");
            problem = log.Problem;
        }

        var lines = echoed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two lines were written but only one failure may be reported, so the log must remember
        // that it has already complained.
        var failure = Assert.Single(lines, l => l.StartsWith("Log file ", StringComparison.Ordinal));
        // Both lines still reach the echo, in order, whether or not the file works.
        Assert.Equal(["still here", "and here"], lines.Where(l => l != failure));
        Assert.Equal(failure, problem);
        Assert.Contains(path, failure, StringComparison.Ordinal);
        Assert.Contains(reason, failure, StringComparison.Ordinal);
        // The file standing in the folder's place must not be written to.
        Assert.Equal("", File.ReadAllText(folder.File("plain")));
    }

    // Lines of 50 bytes in a file kept to 1000: every 21st line moves the 20 before it to the previous
    // file, which replaces the previous file from before.
    [Fact]
    public void A_full_file_moves_its_lines_to_the_previous_file_and_starts_again()
    {
        using var folder = new TempFolder();
        var path = folder.File("velmoran.log");
        File.WriteAllText(path + ".1", "an old previous file\n");
        // 49 characters and a newline make 50 bytes, so 20 lines fill the 1000 exactly and still
        // fit.
        var lines = Enumerable.Range(0, 50).Select(i => $"line {i:D2} ".PadRight(49, '.')).ToList();

        using (var log = new FileLog(path, TextWriter.Null, maxBytes: 1000))
        {
            lines.ForEach(log.Write);
            Assert.Null(log.Problem);
        }

        Assert.Equal(lines[20..40], File.ReadAllLines(path + ".1"));
        Assert.Equal(lines[40..], File.ReadAllLines(path));
        if (!OperatingSystem.IsWindows())
        {
            // The file begun after a move must also be readable and writable by its owner alone.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    // Four processes, each with two threads on one log that writes every line at once, append 4 x 1000
    // lines of 58 bytes to a file kept to 160 KB: the 232 KB fill the file once, so every line must be in
    // the previous file or the current one, whole and exactly once.
    [Fact]
    public void Processes_appending_to_one_log_keep_every_line_whole_across_a_move_to_the_previous_file()
    {
        const int Processes = 4;
        const int Lines = 1000;
        // Small enough that the file fills, large enough that it fills only once: a second move
        // would replace the previous file and lose its lines.
        const long MaxBytes = 160 * 1024;
        using var folder = new TempFolder();
        var path = folder.File("velmoran.log");
        var tags = Enumerable.Range(0, Processes).Select(p => $"p{p}").ToList();

        // The order must match the "log-lines" pattern in HelperProgram.Main. RunTogether adds the
        // meeting folder as the last argument.
        var outcomes = HelperProcesses.RunTogether(folder.Path, tags.Select(tag =>
            new[] { "log-lines", path, Lines.ToString(CultureInfo.InvariantCulture), MaxBytes.ToString(CultureInfo.InvariantCulture), tag }));

        // A helper exits with 3 if its log had a problem and with 4 if the go file never came.
        Assert.All(outcomes, o => Assert.True(o.ExitCode == 0, $"exit {o.ExitCode}: {o.Output} {o.Errors}"));
        var previous = File.ReadAllLines(path + ".1");
        var current = File.ReadAllLines(path);
        Assert.InRange(new FileInfo(path + ".1").Length, MaxBytes / 2, MaxBytes);
        Assert.InRange(new FileInfo(path).Length, 1, MaxBytes);
        var expected = tags.SelectMany(tag => Enumerable.Range(0, Lines).Select(i => HelperProgram.LogLine(tag, i))).Order(StringComparer.Ordinal);
        // The processes interleave freely, so both sides are sorted. A torn, lost or doubled line
        // still makes the lists differ.
        Assert.Equal(expected, previous.Concat(current).Order(StringComparer.Ordinal));
    }

    private static string ReadShared(string path)
    {
        // The log still has the file open, so this reader must allow others to write and delete,
        // or Windows would refuse the open.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
