namespace Velmoran.Engine.Tests;

/// <summary>
/// The entry point of this assembly when a test starts it as a separate process
/// (<c>dotnet Velmoran.Engine.Tests.dll job args...</c>). Each job leaves a ready file, waits for the go file so
/// that all processes of a test start their work together, does a fixed amount of work and reports.
/// </summary>
public static class HelperProgram
{
    private static readonly TimeSpan _goWait = TimeSpan.FromSeconds(30);

    /// <summary>The file in the meeting folder whose appearance starts every helper's work.</summary>
    public const string GoFile = "go";

    public static int Main(string[] args)
    {
        switch (args)
        {
            case ["store-increments", var path, var count, var meeting]:
                return StoreIncrements(path, int.Parse(count, System.Globalization.CultureInfo.InvariantCulture), meeting);
            case ["log-lines", var path, var count, var maxBytes, var tag, var meeting]:
                return LogLines(path, int.Parse(count, System.Globalization.CultureInfo.InvariantCulture), long.Parse(maxBytes, System.Globalization.CultureInfo.InvariantCulture), tag, meeting);
            case ["saved-game-writes", var path]:
                return SavedGameWrites(path);
            default:
                Console.Error.WriteLine("This assembly holds tests; run them with dotnet test.");
                return 2;
        }
    }

    // Opens the store once the go file appears, raises "wins" count times and reports what the store saw.
    private static int StoreIncrements(string path, int count, string meeting)
    {
        if (!WaitForGo(meeting))
        {
            return 4;
        }

        var log = new MemoryLog();
        bool inMemory;
        long lost;
        string? problem;
        using (var store = new SqliteSettingsStore(path, log))
        {
            for (var i = 0; i < count; i++)
            {
                store.Increment("wins");
            }

            (inMemory, lost, problem) = (store.InMemory, store.LostWrites, store.Problem);
        }

        foreach (var line in log.Lines)
        {
            Console.WriteLine($"log: {line}");
        }

        Console.WriteLine($"in memory {inMemory}, lost {lost}, problem {problem ?? "none"}");
        return inMemory || lost != 0 || problem is not null ? 3 : 0;
    }

    // Writes count numbered lines from two threads sharing one log that flushes every line.
    private static int LogLines(string path, int count, long maxBytes, string tag, string meeting)
    {
        if (!WaitForGo(meeting))
        {
            return 4;
        }

        using var log = new FileLog(path, TextWriter.Null, maxBytes);
        var threads = Enumerable.Range(0, 2).Select(t => new Thread(() =>
        {
            for (var i = t; i < count; i += 2)
            {
                log.Write(LogLine(tag, i));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Console.WriteLine($"problem {log.Problem ?? "none"}");
        return log.Problem is null ? 0 : 3;
    }

    // Writes saved games numbered 1, 2, 3 ... for ever, each of its own length and every byte its number,
    // saying "writing" once the first is stored; the test kills the process in the middle of it.
    private static int SavedGameWrites(string path)
    {
        using var store = new SqliteSettingsStore(path, new MemoryLog());
        for (var i = 1; ; i++)
        {
            store.WriteSavedGame(SavedGame(i));
            if (i == 1)
            {
                Console.WriteLine("writing");
            }
        }
    }

    /// <summary>The saved game number <paramref name="i"/> of the saved-game-writes job: 1000 to 200999 bytes, each the number's low byte.</summary>
    public static SavedGameRow SavedGame(int i) => new(i, Enumerable.Repeat((byte)i, 1000 + ((i * 7919) % 200_000)).ToArray());

    /// <summary>The line number <paramref name="i"/> of the log-lines job, padded so a torn line is easy to see.</summary>
    public static string LogLine(string tag, int i) => $"{tag} line {i:D6} ........................................";

    private static bool WaitForGo(string meeting)
    {
        File.WriteAllText(Path.Combine(meeting, $"ready-{Environment.ProcessId}"), "");
        var go = Path.Combine(meeting, GoFile);
        var deadline = DateTime.UtcNow + _goWait;
        while (!File.Exists(go))
        {
            if (DateTime.UtcNow > deadline)
            {
                Console.Error.WriteLine($"no go file at {go}");
                return false;
            }

            Thread.Sleep(1);
        }

        return true;
    }
}
