using System.Diagnostics;
using System.Globalization;

namespace Velmoran.Desktop.Tests;

/// <summary>
/// The tutorial video: the file the game ships decodes; in a real window under Xvfb the main menu's
/// Tutorial button plays the video (a short clip made for the test in its place) to its end (a screenshot
/// half way shows a frame of it) and the menu comes back, a click or a key ends it early and the menu
/// takes clicks again, and a missing file or a missing ffmpeg is one log line and the game goes on.
/// Screenshots go to test-results/screenshots.
/// </summary>
[Collection(WindowCollection.Third)]
public class VideoWindowTests
{
    /// <summary>
    /// Used for the path and also inside the expected log lines, so it must match the name the game
    /// logs letter for letter.
    /// </summary>
    private const string VideoName = "Velmoran Rummy Tutorial.mp4";

    // The frames compared are made this small, by ffmpeg's own scaler for both sides.
    private const int SmallWidth = 160;
    private const int SmallHeight = 90;

    // The window plays a clip of this length, made for the test: long enough to see half way through and
    // to cancel, short enough to play to its end in a few seconds.
    private const int ClipSeconds = 6;

    private static string ShippedVideo => Path.Combine(Tools.RepositoryRoot(), "src", "Velmoran.Desktop", "data", VideoName);

    [Fact]
    public void The_tutorial_video_ships_among_the_game_s_data_files_and_is_a_few_megabytes()
    {
        var shipped = new FileInfo(ShippedVideo);
        Assert.True(shipped.Exists, $"{shipped.FullName} is missing");
        Assert.InRange(shipped.Length, 500_000, 8_000_000);
        // The copy in the build folder is compared by length only; a stale copy of another size
        // fails here.
        Assert.Equal(shipped.Length, new FileInfo(Path.Combine(RunningGame.GameFolder(), "data", VideoName)).Length);
    }

    [VideoFact(window: false)]
    public void The_tutorial_video_decodes_whole_with_its_pictures_and_its_sound()
    {
        var answer = Tools.Run("ffprobe", new Dictionary<string, string>(), "-v", "error",
            "-show_entries", "stream=codec_type,width,height,avg_frame_rate:format=duration", "-of", "json", ShippedVideo);
        var info = VideoInfo.Parse(answer, out var problem);
        Assert.True(info is not null, problem);
        Assert.Equal((1280, 720, 30.0), (info.Width, info.Height, info.FramesPerSecond));
        Assert.True(info.HasSound);
        Assert.InRange(info.Seconds, 30, 120);

        // Every frame and every sample decodes without a complaint.
        var said = Tools.Run("ffmpeg", new Dictionary<string, string>(), "-v", "error", "-nostdin", "-i", ShippedVideo, "-f", "null", "-");
        Assert.Equal("", said.Trim());
    }

    [VideoFact]
    [Trait("Category", "Window")]
    public void The_tutorial_plays_to_its_end_in_the_window_and_a_click_or_a_key_ends_it_early()
    {
        var results = Path.Combine(Tools.RepositoryRoot(), "test-results", "screenshots");
        var data = Directory.CreateTempSubdirectory("velmoran-video-").FullName;
        try
        {
            // The game's folder with a short clip in place of the tutorial, so the window plays it to its
            // end in a few seconds; the clip has the tutorial's size, rate and sound.
            var clip = MakeClip(Path.Combine(data, "clip.mp4"));
            var folder = Path.Combine(data, "game");
            CopyGameFolder(RunningGame.GameFolder(), folder, clip);

            using var screen = XvfbSession.Start();
            using var game = RunningGame.StartWith(screen, Path.Combine(data, "run"), null, folder, "--screenshot-dir", Path.Combine(data, "shots"));
            var menu = NamedMenu(game);
            var menuShot = game.Screenshot(Path.Combine(data, "menu.png"));

            Click(game, menu, "Tutorial");
            game.WaitFor("the video", s => s.Value("video") == "playing" && s.Number("layer") == 3, 15);
            var started = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(ClipSeconds / 2));
            var middle = game.Screenshot(Path.Combine(results, "tutorial-clip.png"));
            var frames = VideoFrames(clip);
            var shown = Small(middle);
            var nearest = frames.Select(f => Difference(f, shown)).Min();
            Assert.True(nearest < 10, $"the window half way through shows no frame of the video (nearest differs by {nearest:F1})");
            Assert.True(Difference(Small(menuShot), shown) > 3 * nearest + 10, "the window half way through still shows the menu");

            var ended = game.WaitFor("the video's end", s => s.Value("video") == "-" && s.Number("layer") == 0, ClipSeconds + 20);
            Assert.True(started.Elapsed.TotalSeconds > ClipSeconds * 0.8, $"the video ended after {started.Elapsed.TotalSeconds:F1} s of its {ClipSeconds}");

            // A click ends it early, and the menu takes the next click as ever.
            Click(game, ended, "Tutorial");
            game.WaitFor("the video again", s => s.Value("video") == "playing", 15);
            Thread.Sleep(1500);
            game.Click(300, 300);
            var back = game.WaitFor("the menu after a click", s => s.Value("video") == "-" && s.Number("layer") == 0, 5);

            Click(game, back, "Tutorial");
            game.WaitFor("the video a third time", s => s.Value("video") == "playing", 15);
            Thread.Sleep(1500);
            game.Key("space");
            back = game.WaitFor("the menu after a key", s => s.Value("video") == "-" && s.Number("layer") == 0, 5);
            Click(game, back, "Statistics");
            game.WaitFor("the statistics", s => s.Number("layer") == 2, 10);
            Assert.Equal(0, game.Close());

            var lines = File.ReadAllLines(game.LogFile);
            Assert.Contains(lines, l => l.StartsWith($"video {VideoName}: 1280x720 at 30 frames a second, ", StringComparison.Ordinal) && l.EndsWith(", with sound", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith($"video {VideoName} ended after ", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith($"video {VideoName} cancelled by a click after ", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith($"video {VideoName} cancelled by a key after ", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [SmokeFact]
    [Trait("Category", "Window")]
    public void A_missing_video_file_or_a_missing_ffmpeg_is_one_log_line_and_the_game_goes_on()
    {
        var data = Directory.CreateTempSubdirectory("velmoran-novideo-").FullName;
        try
        {
            using var screen = XvfbSession.Start();

            // The game's folder without the video: its files copied, its native libraries and its other data linked.
            var folder = Path.Combine(data, "game");
            CopyGameFolder(RunningGame.GameFolder(), folder, video: null);
            using (var game = RunningGame.StartWith(screen, Path.Combine(data, "one"), null, folder))
            {
                var menu = NamedMenu(game);
                Click(game, menu, "Tutorial");
                var back = game.WaitFor("the menu again", s => s.Value("video") == "-" && s.Number("layer") == 0 && s.Number("frame") > menu.Number("frame") + 30, 10);
                Click(game, back, "Statistics");
                game.WaitFor("the statistics", s => s.Number("layer") == 2, 10);
                Assert.Equal(0, game.Close());
                Assert.Single(File.ReadAllLines(game.LogFile), l => l.StartsWith("video not played: ", StringComparison.Ordinal) && l.EndsWith($"{VideoName} is missing", StringComparison.Ordinal));
            }

            // No ffmpeg on the path.
            using (var game = RunningGame.StartWith(screen, Path.Combine(data, "two"), new Dictionary<string, string> { ["PATH"] = "/nonexistent" }, null))
            {
                var menu = NamedMenu(game);
                Click(game, menu, "Tutorial");
                var back = game.WaitFor("the menu again", s => s.Value("video") == "-" && s.Number("layer") == 0 && s.Number("frame") > menu.Number("frame") + 30, 10);
                Click(game, back, "Statistics");
                game.WaitFor("the statistics", s => s.Number("layer") == 2, 10);
                Assert.Equal(0, game.Close());
                Assert.Single(File.ReadAllLines(game.LogFile), l => l == $"video not played: {VideoName} needs ffmpeg and ffprobe on PATH (Debian and Ubuntu: apt-get install ffmpeg)");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The first start asks for a name; it is typed, and the main menu is shown.</summary>
    internal static RunningGame.State NamedMenu(RunningGame game)
    {
        // Needs a data folder with no name saved yet, or this wait times out. Typing before the
        // field has focus would lose letters.
        game.WaitFor("the name window", s => s.Value("name-window") == "shown" && s.Value("focused") == "NameInputField");
        game.Type("Anne");
        game.Key("Return");
        return game.WaitFor("the main menu", s => s.Value("name-window") == "hidden" && s.Number("layer") == 0 && s.Widget("button", "Tutorial") is not null);
    }

    internal static void Click(RunningGame game, RunningGame.State state, string button)
    {
        // The point comes from the given state, so pass one read from the screen now shown; a
        // button missing from it fails with the whole state text.
        var at = state.Widget("button", button) ?? throw new Xunit.Sdk.XunitException($"no button {button} is shown:\n{state.Text}");
        game.Click(at.X, at.Y);
    }

    /// <summary>A copy of the game's folder (its files copied, its native libraries and its other data linked) with <paramref name="video"/>, or no video, as the tutorial.</summary>
    private static void CopyGameFolder(string from, string to, string? video)
    {
        Directory.CreateDirectory(Path.Combine(to, "data"));
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var dir in Directory.GetDirectories(from).Where(d => Path.GetFileName(d) != "data"))
        {
            Directory.CreateSymbolicLink(Path.Combine(to, Path.GetFileName(dir)), dir);
        }

        foreach (var dir in Directory.GetDirectories(Path.Combine(from, "data")))
        {
            Directory.CreateSymbolicLink(Path.Combine(to, "data", Path.GetFileName(dir)), dir);
        }

        if (video is not null)
        {
            File.Copy(video, Path.Combine(to, "data", VideoName));
        }
    }

    /// <summary>
    /// A clip of <see cref="ClipSeconds"/> made by ffmpeg from its own test picture and a tone, at the
    /// tutorial's 1280 x 720, 30 frames a second, with AAC sound, as the tutorial is encoded.
    /// </summary>
    private static string MakeClip(string path)
    {
        var seconds = ClipSeconds.ToString(CultureInfo.InvariantCulture);
        Tools.Run("ffmpeg", new Dictionary<string, string>(), "-v", "error", "-nostdin",
            "-f", "lavfi", "-i", $"testsrc2=size=1280x720:rate=30:duration={seconds}",
            "-f", "lavfi", "-i", $"sine=frequency=440:sample_rate=44100:duration={seconds}",
            "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", path);
        return path;
    }

    /// <summary>The video's frames, every one of them, made small.</summary>
    private static List<byte[]> VideoFrames(string video)
    {
        var bytes = RawFrames("-i", video, "-vf", $"scale={SmallWidth}:{SmallHeight}");
        var size = SmallWidth * SmallHeight * 3;
        return [.. Enumerable.Range(0, bytes.Length / size).Select(i => bytes.AsSpan(i * size, size).ToArray())];
    }

    private static byte[] Small(string png) => RawFrames("-i", png, "-vf", $"scale={SmallWidth}:{SmallHeight}");

    private static byte[] RawFrames(params string[] input)
    {
        var start = new ProcessStartInfo("ffmpeg", ["-v", "error", "-nostdin", .. input, "-f", "rawvideo", "-pix_fmt", "rgb24", "-"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        using var output = new MemoryStream();
        // Errors are read in the background while the pictures are copied; otherwise a full error
        // pipe could stall ffmpeg and the copy with it.
        var error = process.StandardError.ReadToEndAsync();
        // The base stream gives the bytes untouched, where the text reader would decode them as
        // characters.
        process.StandardOutput.BaseStream.CopyTo(output);
        Assert.True(process.WaitForExit(60_000), "ffmpeg did not finish in 60 s");
        Assert.True(process.ExitCode == 0, "ffmpeg failed: " + error.Result);
        return output.ToArray();
    }

    /// <summary>The mean difference of two small pictures, per channel, from 0 to 255.</summary>
    private static double Difference(byte[] a, byte[] b)
    {
        // Expects a non-empty first picture and a second at least as long. For example, {10, 20}
        // against {14, 20} sums to 4 and gives 2.0.
        long sum = 0;
        for (var i = 0; i < a.Length; i++)
        {
            sum += Math.Abs(a[i] - b[i]);
        }

        return sum / (double)a.Length;
    }
}
