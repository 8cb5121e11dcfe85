using System.Globalization;
using Velmoran.Game;

namespace Velmoran.Sim;

/// <summary>
/// <c>--replay FILE</c>: plays a shared table's game again from its seed and log of moves (the JSON the
/// room service hands out, <see cref="SharedGameLog"/>) and prints each seat's final score.
/// </summary>
public static class SharedReplay
{
    public const string Option = "--replay";

    public static int Run(string path, TextWriter output, TextWriter error)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cannot read the shared game log {path}: {e.Message}");
            return ExitCodes.BadArguments;
        }

        if (SharedGameLog.Read(text, out var problem) is not { } log)
        {
            error.WriteLine($"cannot replay {path}: {problem}");
            return ExitCodes.BadArguments;
        }

        var game = SharedGame.Replay(log);
        foreach (var line in Summary(game))
        {
            output.WriteLine(line);
        }

        return ExitCodes.Ok;
    }

    /// <summary>The lines printed for a replayed game: what was played, then one line a seat with its name and total.</summary>
    public static IEnumerable<string> Summary(SharedGame game)
    {
        var t = game.Table;
        var log = game.Log;
        yield return string.Create(CultureInfo.InvariantCulture,
            $"shared game of seed {log.Seed}: {log.Entries.Count} moves, {game.Frame} frames, {(game.IsOver ? "game over" : "contract " + (t.currentMeldTask + 1))}");
        for (var seat = 0; seat < TableController.Seats; seat++)
        {
            yield return string.Create(CultureInfo.InvariantCulture, $"seat {seat} {t.playerName[seat]}: {t.points[seat]}");
        }
    }
}
