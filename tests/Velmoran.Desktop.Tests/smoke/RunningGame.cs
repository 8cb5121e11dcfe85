using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Velmoran.Desktop.Tests;

/// <summary>
/// The game started in its window on an Xvfb screen, with a private data folder, and driven as a player
/// would through xdotool; what it shows is read from its smoke file and its log.
/// </summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly Dictionary<string, string> _x;
    private readonly string _stateFile;
    private string? _window;

    private RunningGame(Process process, Dictionary<string, string> x, string stateFile, string logFile)
    {
        _process = process;
        _x = x;
        _stateFile = stateFile;
        LogFile = logFile;
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string LogFile { get; }

    /// <summary>Everything the game wrote on its standard output and error.</summary>
    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    public static RunningGame Start(XvfbSession screen, string data, params string[] args) => StartWith(screen, data, null, null, args);

    /// <summary>The built game's folder.</summary>
    public static string GameFolder()
    {
        var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Debug" : "Release";
        return Path.Combine(Tools.RepositoryRoot(), "src", "Velmoran.Desktop", "bin", configuration, "net10.0");
    }

    /// <summary>The game from <paramref name="gameFolder"/> (the built one when null), with <paramref name="environment"/> over the test's own.</summary>
    public static RunningGame StartWith(XvfbSession screen, string data, IReadOnlyDictionary<string, string>? environment, string? gameFolder, params string[] args)
    {
        var dll = Path.Combine(gameFolder ?? GameFolder(), "Velmoran.Desktop.dll");
        Assert.True(File.Exists(dll), $"the game is not built: {dll}");
        Directory.CreateDirectory(data);
        var state = Path.Combine(data, "smoke.txt");
        File.Delete(state);
        var start = new ProcessStartInfo("dotnet", [dll, "--smoke", state, "--window", "1920x1080", .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var log = Path.Combine(data, "velmoran.log");
        start.Environment["DISPLAY"] = screen.Display;
        start.Environment["SDL_VIDEODRIVER"] = "x11";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment["XDG_DATA_HOME"] = data;
        start.Environment["VELMORAN_SETTINGS_PATH"] = Path.Combine(data, "settings.db");
        start.Environment["VELMORAN_LOG_PATH"] = log;
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        var x = new Dictionary<string, string> { ["DISPLAY"] = screen.Display };
        return new RunningGame(Process.Start(start)!, x, state, log);
    }

    /// <summary>Waits (at most <paramref name="seconds"/>) until the smoke file shows what <paramref name="wanted"/> asks for.</summary>
    public State WaitFor(string what, Func<State, bool> wanted, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        State? last = null;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (_process.HasExited)
            {
                Assert.Fail($"the game ended ({_process.ExitCode}) while waiting for {what}:\n{Output}");
            }

            if (State.Read(_stateFile) is { } state)
            {
                last = state;
                if (wanted(state))
                {
                    return state;
                }
            }

            Thread.Sleep(50);
        }

        Assert.Fail($"waited {seconds} s for {what}; last seen:\n{last?.Text ?? "(no smoke file)"}\n{Output}");
        return null!;
    }

    /// <summary>Presses and releases the left button at a point of the window, with the pause a person makes.</summary>
    public void Click(float x, float y)
    {
        MoveTo(x, y);
        Thread.Sleep(100);
        XDo("mousedown", "1");
        Thread.Sleep(100);
        XDo("mouseup", "1");
    }

    /// <summary>Drags with the left button from one point of the window to another in small moves.</summary>
    public void Drag(float fromX, float fromY, float toX, float toY) => DragHolding(fromX, fromY, toX, toY, null);

    /// <summary>As <see cref="Drag"/>, running <paramref name="whileHeld"/> at the end point before the button is let go.</summary>
    public void DragHolding(float fromX, float fromY, float toX, float toY, Action? whileHeld)
    {
        MoveTo(fromX, fromY);
        Thread.Sleep(100);
        XDo("mousedown", "1");
        Thread.Sleep(100);
        for (var i = 1; i <= 8; i++)
        {
            MoveTo(fromX + ((toX - fromX) * i / 8), fromY + ((toY - fromY) * i / 8));
            Thread.Sleep(40);
        }

        Thread.Sleep(100);
        whileHeld?.Invoke();
        XDo("mouseup", "1");
    }

    /// <summary>Types text on the keyboard, as into the focused window; slowly enough that xdotool's borrowed keys for accented letters arrive.</summary>
    public void Type(string text) => XDo("type", "--delay", "200", text);

    public void Key(string key) => XDo("key", key);

    /// <summary>Asks the game for a screenshot (F12) and waits for its file.</summary>
    public string Screenshot(string copyTo)
    {
        var before = State.Read(_stateFile)?.Value("screenshot");
        Key("F12");
        var state = WaitFor("the screenshot", s => s.Value("screenshot") is { } path && path != before, 15);
        var saved = state.Value("screenshot")!;
        Directory.CreateDirectory(Path.GetDirectoryName(copyTo)!);
        File.Copy(saved, copyTo, overwrite: true);
        return copyTo;
    }

    /// <summary>Closes the game as the system does at log-out (SIGTERM) and gives its exit code.</summary>
    public int Close()
    {
        Tools.Run("kill", _x, "-TERM", _process.Id.ToString(CultureInfo.InvariantCulture));
        if (!_process.WaitForExit(20_000))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not close within 20 s of SIGTERM:\n" + Output);
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }

        _process.Dispose();
    }

    private void MoveTo(float x, float y) =>
        XDo("mousemove", "--window", Window(), ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture));

    private string Window()
    {
        if (_window is null)
        {
            var found = Tools.Run("xdotool", _x, "search", "--sync", "--onlyvisible", "--name", "Velmoran Rummy").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            _window = found[0].Trim();
            XDo("windowfocus", "--sync", _window);
        }

        return _window;
    }

    private void XDo(params string[] args) => Tools.Run("xdotool", _x, args);

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_output)
        {
            _output.AppendLine(line);
        }
    }

    /// <summary>One reading of the smoke file.</summary>
    public sealed class State(string text)
    {
        public string Text { get; } = text;

        public static State? Read(string path)
        {
            try
            {
                return File.Exists(path) ? new State(File.ReadAllText(path)) : null;
            }
            catch (IOException)
            {
                return null;
            }
        }

        public string? Value(string name) =>
            Lines(name).Select(parts => string.Join(' ', parts.Skip(1))).FirstOrDefault();

        public int Number(string name) => int.Parse(Value(name) ?? "-999", CultureInfo.InvariantCulture);

        /// <summary>The window point of the named widget of a kind ("button", "field"), or null when it is not shown.</summary>
        public (float X, float Y)? Widget(string kind, string name) =>
            Lines(kind).Where(p => p.Length >= 4 && p[1] == name).Select(p => ((float X, float Y)?)(float.Parse(p[2], CultureInfo.InvariantCulture), float.Parse(p[3], CultureInfo.InvariantCulture))).FirstOrDefault();

        /// <summary>Seat 0's cards in window points, in hand order.</summary>
        public (float X, float Y, string Code)[] Cards() =>
            [.. Lines("card").Select(p => (float.Parse(p[2], CultureInfo.InvariantCulture), float.Parse(p[3], CultureInfo.InvariantCulture), p[4]))];

        private IEnumerable<string[]> Lines(string name) =>
            Text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Split(' '))
                .Where(p => p[0] == name);
    }
}
