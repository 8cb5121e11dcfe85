using Spectre.Console;

namespace Velmoran.Sim;

/// <summary>Where the runner prints: the summary on <see cref="Out"/>, progress and every problem on <see cref="Error"/>.</summary>
public sealed record RunOutput(TextWriter Out, bool OutIsTerminal, TextWriter Error, bool ErrorIsTerminal)
{
    // Wide enough that no row of the plain table is ever wrapped.
    private const int PlainWidth = 4096;

    public static RunOutput FromConsole() =>
        new(Console.Out, !Console.IsOutputRedirected, Console.Error, !Console.IsErrorRedirected);

    /// <summary>The console the summary is written to: styled on a terminal, plain text otherwise.</summary>
    public IAnsiConsole SummaryConsole()
    {
        if (OutIsTerminal)
        {
            return AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Out) });
        }

        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Out = new AnsiConsoleOutput(Out),
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
        });
        console.Profile.Width = PlainWidth;
        return console;
    }
}
