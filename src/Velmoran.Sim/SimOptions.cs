using System.Globalization;

namespace Velmoran.Sim;

/// <summary>The runner's command line.</summary>
public sealed record SimOptions
{
    public const string Usage =
        "usage: Velmoran.Sim --games N --seed S [--check] [--start G] [--store PATH] [--log PATH]\n" +
        "  --games N     whole games to play (N >= 1)\n" +
        "  --seed S      seed of the run (a whole number >= 0); game g of a run is always the same game\n" +
        "  --check       check the table's invariants after every step; stop at the first violation\n" +
        "  --start G     number of the first game (default 0), to replay one game of an earlier run\n" +
        "  --store PATH  settings store for the statistics (default: a temporary file, removed afterwards)\n" +
        "  --log PATH    write the game's log lines to this file (default: not kept)";

    public int Games { get; init; }

    public ulong Seed { get; init; }

    public bool Check { get; init; }

    public int Start { get; init; }

    public string? StorePath { get; init; }

    public string? LogPath { get; init; }

    /// <summary>Reads the arguments; null with a reason when they are not a valid command.</summary>
    public static SimOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        int? games = null;
        ulong? seed = null;
        var options = new SimOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count)
                {
                    return null;
                }

                i++;
                return args[i];
            }

            switch (arg)
            {
                case "--games":
                    games = ParseInt(Value(), 1);
                    if (games is null)
                    {
                        error = "--games needs a whole number of at least 1";
                        return null;
                    }

                    break;
                case "--seed":
                    seed = ulong.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : null;
                    if (seed is null)
                    {
                        error = "--seed needs a whole number of at least 0";
                        return null;
                    }

                    break;
                case "--start":
                    var start = ParseInt(Value(), 0);
                    if (start is null)
                    {
                        error = "--start needs a whole number of at least 0";
                        return null;
                    }

                    options = options with { Start = start.Value };
                    break;
                case "--check":
                    options = options with { Check = true };
                    break;
                case "--store" or "--log":
                    var path = Value();
                    if (string.IsNullOrEmpty(path))
                    {
                        error = arg + " needs a path";
                        return null;
                    }

                    options = arg == "--store" ? options with { StorePath = path } : options with { LogPath = path };
                    break;
                default:
                    error = $"unknown argument '{arg}'";
                    return null;
            }
        }

        if (games is null || seed is null)
        {
            error = "--games and --seed are required";
            return null;
        }

        if ((long)options.Start + games.Value > int.MaxValue)
        {
            error = "--start plus --games is too large";
            return null;
        }

        return options with { Games = games.Value, Seed = seed.Value };
    }

    private static int? ParseInt(string? text, int min) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= min ? v : null;
}
