/*
 * Turns the window's arguments into a DesktopOptions in two steps: Parse runs them through one
 * shared root command, and Options reads the typed values out of the result. The static option
 * fields hold the names, defaults and parsers, while rules that span two options sit in the
 * validator that Command adds. Bad input is recorded as an error on the parse result through Fail
 * or AddError. Options does not look at those errors, so its caller has to check them first.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Velmoran.Desktop;

/// <summary>The window's command line.</summary>
public static class DesktopCommandLine
{
    private static readonly Option<bool> _autoplay = new("--autoplay")
    {
        Description = "Seat 0 plays by itself, so whole hands can be watched",
    };

    private static readonly Option<bool> _continue = new("--continue")
    {
        Description = "Starts at once in the saved single-player game, or in a new one when none is saved (with --autoplay, seat 0 then plays)",
    };

    private static readonly Option<float> _clockSpeed = new("--clock-speed")
    {
        Description = "Game seconds per real second (timers, delays, the computer seats' pace)",
        HelpName = "X",
        DefaultValueFactory = _ => 1f,
        CustomParser = ClockSpeed,
    };

    /// <summary>
    /// The default repeats the initial width and height in DesktopOptions, and WindowSize falls
    /// back to the same pair; change them together.
    /// </summary>
    private static readonly Option<(int Width, int Height)> _window = new("--window")
    {
        Description = "The window's first size in pixels",
        HelpName = "WxH",
        DefaultValueFactory = _ => (1280, 720),
        CustomParser = WindowSize,
    };

    /// <summary>
    /// With no default factory the value is null when the option is absent, which DesktopOptions
    /// takes as the data folder's "screenshots".
    /// </summary>
    private static readonly Option<string> _screenshotDir = new("--screenshot-dir")
    {
        Description = "Folder F12 saves screenshots in [default: the data folder's screenshots]",
        HelpName = "DIR",
    };

    /// <summary>
    /// Nullable, so that "not given" (null, a seed is drawn) stays apart from seed 0.
    /// NumberStyles.None admits digits only: "-1", "+5" and "1,000" are refused, and so is
    /// 18446744073709551616, one above the largest ulong.
    /// </summary>
    private static readonly Option<ulong?> _seed = new("--seed")
    {
        Description = "Seed of the run's tables; table g of a run is game g of the runner's run with this seed [default: drawn]",
        HelpName = "S",
        CustomParser = r => ulong.TryParse(r.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var s)
            ? s
            : Fail<ulong?>(r, $"--seed takes a whole number from 0 to {ulong.MaxValue}, not {r.Tokens[0].Value}", null),
    };

    /// <summary>
    /// An absent option yields 0, which DesktopOptions reads as normal play. The parser therefore
    /// starts at 1, so 0 cannot be asked for explicitly.
    /// </summary>
    private static readonly Option<int> _benchFrames = new("--bench-frames")
    {
        Description = "Measure N frames of a full table, print the figures and close",
        HelpName = "N",
        CustomParser = r => int.TryParse(r.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
            ? n
            : Fail(r, $"--bench-frames takes a whole number of at least 1, not {r.Tokens[0].Value}", 0),
    };

    /// <summary>
    /// The words are matched exactly, case included: "deal" is taken, "Deal" is an error.
    /// </summary>
    private static readonly Option<BenchPart> _benchDuring = new("--bench-during")
    {
        Description = "With --bench-frames: measure the frames of play (from the first turn) or of the deal (from its first card on)",
        HelpName = "PART",
        DefaultValueFactory = _ => BenchPart.Play,
        CustomParser = r => r.Tokens[0].Value switch
        {
            "play" => BenchPart.Play,
            "deal" => BenchPart.Deal,
            var other => Fail(r, $"--bench-during takes play or deal, not {other}", BenchPart.Play),
        },
    };

    /// <summary>
    /// Null means the player's setting is followed, whereas "off" is a real value that overrides
    /// it, hence the nullable type.
    /// </summary>
    private static readonly Option<Velmoran.Game.CardMotion?> _cardMotion = new("--card-motion")
    {
        Description = "How cards move in this window: off, normal or fast, leaving the player's setting as it is [default: the setting]",
        HelpName = "PACE",
        CustomParser = r => r.Tokens[0].Value switch
        {
            "off" => Velmoran.Game.CardMotion.Off,
            "normal" => Velmoran.Game.CardMotion.Normal,
            "fast" => Velmoran.Game.CardMotion.Fast,
            var other => Fail<Velmoran.Game.CardMotion?>(r, $"--card-motion takes off, normal or fast, not {other}", null),
        },
    };

    /// <summary>
    /// The flag is phrased negatively, and Options inverts it into VerticalSync, so leaving it out
    /// keeps vertical sync on.
    /// </summary>
    private static readonly Option<bool> _noVsync = new("--no-vsync")
    {
        Description = "Present frames without waiting for the display's refresh (for benchmarks); the game still runs 60 frames a second",
    };

    private static readonly Option<IdleScreen> _benchIdle = new("--bench-idle")
    {
        Description = "Leave the window on SCREEN (menu, or table: waiting for seat 0's move), print the process's processor time per second of wall time over 10 s and close",
        HelpName = "SCREEN",
        CustomParser = r => r.Tokens[0].Value switch
        {
            "menu" => IdleScreen.Menu,
            "table" => IdleScreen.Table,
            var other => Fail(r, $"--bench-idle takes menu or table, not {other}", IdleScreen.None),
        },
    };

    private static readonly Option<string> _smoke = new("--smoke")
    {
        Description = "For the smoke test: keep FILE up to date with where the buttons, fields and seat 0's cards are",
        HelpName = "FILE",
    };

    /// <summary>
    /// Length is checked after trimming, and the trimmed name is what is returned: "  Ann " gives
    /// "Ann", while a name of spaces only, one of 25 letters or one holding a control character
    /// such as a tab in its middle is refused.
    /// </summary>
    private static readonly Option<string> _findCrew = new("--find-crew")
    {
        Description = "Goes to a multiplayer table by itself: enters NAME if the game asks for a name, then Multiplayer and Find a crew (with --autoplay, seat 0 then plays there)",
        HelpName = "NAME",
        CustomParser = r => r.Tokens[0].Value.Trim() is { Length: > 0 and <= 24 } name && !name.Any(char.IsControl)
            ? name
            : Fail(r, $"--find-crew takes a name of 1 to 24 characters, not \"{r.Tokens[0].Value}\"", ""),
    };

    private static readonly Option<string> _shareTable = new("--share-table")
    {
        Description = "Goes to a shared table by itself: enters NAME if the game asks for a name, then Multiplayer and Share a table, joins the first open table (or opens one), sets sail as captain once two are aboard, and plays its seat by taps and drags, saving a screenshot at each person's turn",
        HelpName = "NAME",
        CustomParser = r => r.Tokens[0].Value.Trim() is { Length: > 0 and <= 24 } name && !name.Any(char.IsControl)
            ? name
            : Fail(r, $"--share-table takes a name of 1 to 24 characters, not \"{r.Tokens[0].Value}\"", ""),
    };

    /// <summary>
    /// Counting starts at 1 because 0, the value when the option is absent, means the connection is
    /// never dropped.
    /// </summary>
    private static readonly Option<int> _dropAtTurn = new("--drop-at-turn")
    {
        Description = "With --share-table: drop the connection at turn N of its own seat, then take the seat back with Rejoin",
        HelpName = "N",
        CustomParser = r => int.TryParse(r.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
            ? n
            : Fail(r, $"--drop-at-turn takes a turn number from 1, not {r.Tokens[0].Value}", 0),
    };

    /// <summary>
    /// Null stands for "no screenshots", so state 0 can still be named. Unlike the counts above, a
    /// leading sign is allowed and negative states parse.
    /// </summary>
    private static readonly Option<int?> _screenshotAtState = new("--screenshot-at-state")
    {
        Description = "Save a screenshot (as F12 does) each time the single-player table enters state N, such as 6, a hand's end",
        HelpName = "N",
        CustomParser = r => int.TryParse(r.Tokens[0].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : Fail<int?>(r, $"--screenshot-at-state takes a state number, not {r.Tokens[0].Value}", null),
    };

    /// <summary>
    /// Must stay below the option fields: static initializers run in textual order, and Command
    /// would otherwise add options that are still null.
    /// </summary>
    private static readonly RootCommand _command = Command();

    public static ParseResult Parse(IReadOnlyList<string> args) => _command.Parse(args);

    /// <summary>
    /// WindowGiven comes from whether the result is implicit, not from the size. "--window
    /// 1280x720" equals the default numbers yet still counts as given, and so wins over the game's
    /// full-screen request.
    /// </summary>
    public static DesktopOptions Options(ParseResult result)
    {
        var (width, height) = result.GetValue(_window);
        return new DesktopOptions
        {
            Autoplay = result.GetValue(_autoplay),
            Continue = result.GetValue(_continue),
            ClockSpeed = result.GetValue(_clockSpeed),
            WindowWidth = width,
            WindowHeight = height,
            WindowGiven = result.GetResult(_window) is { Implicit: false },
            ScreenshotDirectory = result.GetValue(_screenshotDir),
            Seed = result.GetValue(_seed),
            BenchFrames = result.GetValue(_benchFrames),
            BenchIdle = result.GetValue(_benchIdle),
            BenchDuring = result.GetValue(_benchDuring),
            CardMotion = result.GetValue(_cardMotion),
            VerticalSync = !result.GetValue(_noVsync),
            SmokeFile = result.GetValue(_smoke),
            FindCrew = result.GetValue(_findCrew),
            ShareTable = result.GetValue(_shareTable),
            DropAtTurn = result.GetValue(_dropAtTurn),
            ScreenshotAtState = result.GetValue(_screenshotAtState),
        };
    }

    private static RootCommand Command()
    {
        // An option takes effect only when listed here; a field declared above but left out would
        // be reported as an unrecognized argument.
        var command = new RootCommand("Velmoran Rummy in a window.")
        {
            _autoplay, _continue, _clockSpeed, _window, _screenshotDir, _seed, _benchFrames, _benchDuring, _benchIdle, _noVsync, _cardMotion, _smoke, _findCrew, _shareTable, _dropAtTurn, _screenshotAtState,
        };

        // The two benchmarks leave the window in different states and close it at different times.
        command.Validators.Add(r =>
        {
            // A null test is enough to mean "not given" here, because neither option has a default
            // factory. Adding one to either calls for the Implicit test used below.
            if (r.GetResult(_benchFrames) is not null && r.GetResult(_benchIdle) is not null)
            {
                r.AddError("--bench-frames and --bench-idle measure different things; give one of them");
            }

            // --bench-during has a default, so a result may exist without the user typing it; only
            // an explicit one demands --bench-frames.
            if (r.GetResult(_benchDuring) is { Implicit: false } && r.GetResult(_benchFrames) is null)
            {
                r.AddError("--bench-during says which frames --bench-frames measures; give --bench-frames too");
            }
        });

        return command;
    }

    private static float ClockSpeed(ArgumentResult r)
    {
        var token = r.Tokens[0].Value;
        // NumberStyles.Float admits a decimal point and an exponent, so "0.5" and "1e2" (100) pass
        // whatever the machine's culture. NaN fails both comparisons, infinity fails the upper
        // bound, and "1e-50" rounds to 0 and is refused.
        return float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && x > 0 && x <= 1000 && float.IsFinite(x)
            ? x
            : Fail(r, $"--clock-speed takes a number above 0 and at most 1000, not {token}", 1f);
    }

    private static (int, int) WindowSize(ArgumentResult r)
    {
        var token = r.Tokens[0].Value;
        var parts = token.Split('x', 'X');
        // "1920X1080" splits into two parts and passes, while "1920x1080x2" gives three and "1920
        // x 1080" fails on its spaces. Both bounds are inclusive.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 160 and <= 16384 && h is >= 90 and <= 16384)
        {
            return (w, h);
        }

        return Fail(r, $"--window takes WIDTHxHEIGHT in pixels (at least 160x90), not {token}", (1280, 720));
    }

    /// <summary>
    /// Records the error and hands back a value of the parser's type, so a failure can be one arm
    /// of a conditional or switch expression. The value is only a filler; the error is what marks
    /// the input as bad.
    /// </summary>
    private static T Fail<T>(ArgumentResult r, string message, T value)
    {
        r.AddError(message);
        return value;
    }
}
