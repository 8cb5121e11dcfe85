/*
 * Declares the runner's options, checks them, and turns a valid parse into a SimOptions. Callers
 * go through Parse first, then read its errors and any help or version action, and call Options
 * only on a result that has neither. Single values are checked by the parsers and validators on
 * the options, and rules that span two options sit on the command itself. The command is built
 * once, when the class is initialised, and later parses share it.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Velmoran.Game;

namespace Velmoran.Sim;

/// <summary>The runner's command line, read by System.CommandLine.</summary>
public static class SimCommandLine
{
    /// <summary>The most worker threads a run may ask for.</summary>
    public const int MaxJobs = 1024;

    /// <summary>
    /// The cast to int cannot overflow: WholeNumber returns a value inside the range it is given,
    /// even after it has recorded an error.
    /// </summary>
    private static readonly Option<int> _games = new("--games")
    {
        Description = "Whole games to play",
        HelpName = "N",
        Required = true,
        CustomParser = r => (int)WholeNumber(r, 1, int.MaxValue),
    };

    /// <summary>
    /// WholeNumber works in decimal because the top seed, 18446744073709551615, does not fit in a
    /// long but is exact in a decimal.
    /// </summary>
    private static readonly Option<ulong> _seed = new("--seed")
    {
        Description = "Seed of the run; game g of a run is always the same game",
        HelpName = "S",
        Required = true,
        CustomParser = r => (ulong)WholeNumber(r, 0, ulong.MaxValue),
    };

    private static readonly Option<bool> _check = new("--check")
    {
        Description = "Check the table's invariants after every step; stop at the first violation",
    };

    private static readonly Option<int> _start = new("--start")
    {
        Description = "Number of the first game, to replay one game of an earlier run",
        HelpName = "G",
        DefaultValueFactory = _ => 0,
        CustomParser = r => (int)WholeNumber(r, 0, int.MaxValue),
    };

    /// <summary>
    /// Left without a default value, so the path is null when the option is absent, and Program
    /// then makes a temporary store.
    /// </summary>
    private static readonly Option<string> _store = new("--store")
    {
        Description = "Settings store for the statistics [default: a temporary one, removed afterwards]",
        HelpName = "PATH",
    };

    private static readonly Option<string> _log = new("--log")
    {
        Description = "File the game's log lines are appended to [default: not kept]",
        HelpName = "PATH",
    };

    /// <summary>
    /// The default is capped here because the range in the parser applies only to typed text; a
    /// machine with 2000 processors gets 1024 jobs.
    /// </summary>
    private static readonly Option<int> _jobs = new("--jobs")
    {
        Description = "Worker threads playing the games; the figures do not depend on it",
        HelpName = "N",
        DefaultValueFactory = _ => Math.Min(Environment.ProcessorCount, MaxJobs),
        CustomParser = r => (int)WholeNumber(r, 1, MaxJobs),
    };

    /// <summary>
    /// The enum has no room for the level, so "computer:2" is stored only as Computer and
    /// Seat0Level reads the 2 from the token again.
    /// </summary>
    private static readonly Option<Seat0Mode> _seat0 = new("--seat0")
    {
        // The default is written out rather than given as a value, which the help would show as the
        // enum's name; either spelling is taken.
        Description = "Who plays seat 0: timer (its turn timer, the games played before the pointer player), pointer (taps and drags at layout positions) or computer:L (a computer seat of level L, 1 to 3) [default: pointer]",
        HelpName = "timer|pointer|computer:L",
        CustomParser = r => Seat0(r),
    };

    private static readonly Option<int> _crew = new("--crew")
    {
        Description = "Level of the computer seats 1 to 3: 1 the table's own policy, 2 a card counter, 3 a card counter that samples the unseen cards",
        HelpName = "L",
        DefaultValueFactory = _ => 1,
        CustomParser = r => (int)WholeNumber(r, CrewLevels.Lowest, CrewLevels.Highest),
    };

    private static readonly Option<bool> _rotate = new("--rotate")
    {
        Description = "Move the --seat0 computer player round the table, game g in seat g mod 4 with the crew in the other three",
    };

    /// <summary>
    /// Must stay below the option fields: static initialisers run in textual order, and Build would
    /// otherwise add null options to the command.
    /// </summary>
    private static readonly RootCommand _command = Build();

    /// <summary>Reads the arguments; the result has errors, asks for help, or gives options through <see cref="Options"/>.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args) => _command.Parse(args);

    /// <summary>
    /// Expects a result without errors. An absent --seat0 is looked for explicitly, because
    /// GetValue would then give the enum's zero value, Timer, and not the promised Pointer.
    /// </summary>
    public static SimOptions Options(ParseResult result) => new()
    {
        Games = result.GetRequiredValue(_games),
        Seed = result.GetRequiredValue(_seed),
        Check = result.GetValue(_check),
        Start = result.GetValue(_start),
        StorePath = result.GetValue(_store),
        LogPath = result.GetValue(_log),
        Jobs = result.GetValue(_jobs),
        Seat0 = result.GetResult(_seat0) is null ? Seat0Mode.Pointer : result.GetValue(_seat0),
        Crew = new SimCrew(result.GetValue(_crew), Seat0Level(result), result.GetValue(_rotate)),
    };

    private static int Seat0Level(ParseResult result) => Seat0Level(result.GetResult(_seat0));

    /// <summary>Writes the help text, as --help shows it.</summary>
    public static void WriteHelp(TextWriter output) =>
        _command.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output, Error = output });

    private static RootCommand Build()
    {
        var command = new RootCommand(
            "Plays whole single-player games of Velmoran Rummy headless: seat 0 by the pointer player (or its turn " +
            "timer), seats 1 to 3 by their own decisions, and prints what happened.\n" +
            "--replay FILE, alone, plays a shared table's game again from its seed and log of moves and prints each seat's total.\n" +
            "Exit codes: 0 all went well; 1 a game broke a rule; 2 bad arguments; 3 the statistics store or the " +
            "log lost something; 4 the runner itself failed; 130 stopped by SIGINT (Ctrl+C); 143 stopped by SIGTERM.")
        {
            _games, _seed, _check, _start, _store, _log, _jobs, _seat0, _crew, _rotate,
        };

        // Runs after the command has been filled, since the loop reaches only the options already
        // added to it.
        foreach (var option in command.Options)
        {
            // A flag given twice is a mistake (one value would silently win), so it is refused.
            option.Validators.Add(r =>
            {
                if (r.IdentifierTokenCount > 1)
                {
                    r.AddError($"{r.Option.Name} is given more than once");
                }
            });
        }

        // Gathers names and aliases so that the path options can recognise a swallowed option. The
        // comparison is ordinal, so case matters.
        var names = command.Options.SelectMany(o => o.Aliases.Append(o.Name)).ToHashSet(StringComparer.Ordinal);
        foreach (var option in new[] { _store, _log })
        {
            option.Validators.Add(r =>
            {
                // The raw token is inspected, as typed. Cutting it at '=' below makes
                // "--check=true" count as --check, while "./--check" matches no option name and
                // passes as a path.
                var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (value.Length == 0)
                {
                    r.AddError($"{r.Option.Name} needs a path");
                }
                else if (names.Contains(value.Split('=')[0]))
                {
                    // "--store --check" means a forgotten path far more often than a file named "--check".
                    r.AddError($"{r.Option.Name} needs a path, not the option {value} (write ./{value} for a file of that name)");
                }
            });
        }

        // Rotation needs a computer level to move round the table; level 0 covers an absent
        // --seat0 as well as timer and pointer.
        command.Validators.Add(r =>
        {
            if (r.GetResult(_rotate) is not null && Seat0Level(r.GetResult(_seat0)) == 0)
            {
                r.AddError("--rotate needs --seat0 computer:L, the player it moves round the table");
            }
        });

        command.Validators.Add(r =>
        {
            // The last game is start + games - 1, added as long so that the sum of two int-sized
            // numbers cannot wrap. Start 2147483647 with 1 game passes; with 2 games the last
            // would be 2147483648 and is refused. Without a typed --start there is no token and
            // the check is skipped, which is harmless because counting from 0 stays in range.
            if (Number(r.GetResult(_start)) is { } start && Number(r.GetResult(_games)) is { } games && start + games - 1 > int.MaxValue)
            {
                r.AddError($"--start plus --games goes past game {int.MaxValue}");
            }
        });

        return command;
    }

    private static Seat0Mode Seat0(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Lowercasing makes "Pointer" and "COMPUTER:2" acceptable; the error message still quotes
        // the text as typed.
        switch (text.ToLowerInvariant())
        {
            case "timer":
                return Seat0Mode.Timer;
            case "pointer":
                return Seat0Mode.Pointer;
            // Tried after the fixed words. "computer:2" gives level 2 and matches, while
            // "computer:", "computer:+2" and a level out of range give 0 and fall through to the
            // error.
            case var computer when Seat0Level(computer) > 0:
                return Seat0Mode.Computer;
            default:
                result.AddError($"--seat0 needs timer, pointer or computer:L with L from {CrewLevels.Lowest} to {CrewLevels.Highest}, not '{text}'");
                // A parser has to return something; the recorded error makes Program exit before
                // this value is used.
                return Seat0Mode.Pointer;
        }
    }

    /// <summary>
    /// Gives 0 when the option is absent or does not have exactly one token, so callers can treat 0
    /// as "no computer player in seat 0".
    /// </summary>
    private static int Seat0Level(OptionResult? seat0) =>
        seat0 is { Tokens.Count: 1 } ? Seat0Level(seat0.Tokens[0].Value.ToLowerInvariant()) : 0;

    // "computer:L" gives L; anything else 0.
    private static int Seat0Level(string text) =>
        text.StartsWith("computer:", StringComparison.Ordinal)
            && int.TryParse(text.AsSpan("computer:".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var level)
            && level is >= CrewLevels.Lowest and <= CrewLevels.Highest
            ? level
            : 0;

    /// <summary>
    /// Reads the token directly and gives null for absent or unreadable text, leaving the complaint
    /// about a malformed number to WholeNumber.
    /// </summary>
    private static long? Number(OptionResult? option) =>
        option is { Tokens.Count: 1 } && long.TryParse(option.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;

    // One message for every whole-number option, naming the range rather than the CLR type.
    private static decimal WholeNumber(ArgumentResult result, decimal min, decimal max)
    {
        // The cast holds because this parser is attached only to options, whose argument result
        // has the option's result as its parent.
        var name = ((OptionResult)result.Parent!).Option.Name;
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Only a leading sign is allowed, so "1.5", "1,000" and " 5" fail to parse, while "-1"
        // parses and fails the range; both end in the same message.
        if (!decimal.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            result.AddError($"{name} needs a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
            return min;
        }

        return value;
    }
}
