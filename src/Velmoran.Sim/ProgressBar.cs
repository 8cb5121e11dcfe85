using System.Globalization;
using Spectre.Console;

namespace Velmoran.Sim;

/// <summary>
/// How far a long run is, on standard error: a live bar when standard error is a terminal, else a
/// line at every tenth of the run, which a log file or CI keeps readably. Short runs show nothing.
/// </summary>
public static class ProgressBar
{
    /// <summary>Runs of fewer games than this are over too soon to need a progress report.</summary>
    public const int MinimumGames = 100;

    /// <summary>Runs <paramref name="body"/>, which reports the games done so far through the action it is given.</summary>
    public static void Run(int total, TextWriter error, bool terminal, Action<Action<int>> body)
    {
        if (total < MinimumGames)
        {
            body(static _ => { });
            return;
        }

        if (!terminal)
        {
            var lastTenth = 0;
            body(done =>
            {
                var tenth = (int)((long)done * 10 / total);
                if (tenth > lastTenth)
                {
                    lastTenth = tenth;
                    error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{done}/{total} games"));
                }
            });
            return;
        }

        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Out = new AnsiConsoleOutput(error),
            Interactive = InteractionSupport.Yes,
        });
        console.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(context =>
            {
                var task = context.AddTask(Label(0, total), maxValue: total);
                body(done =>
                {
                    task.Value = done;
                    task.Description = Label(done, total);
                });
            });
    }

    private static string Label(int done, int total) => string.Create(CultureInfo.InvariantCulture, $"{done}/{total} games");
}
