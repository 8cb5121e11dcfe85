namespace Velmoran.Sim;

/// <summary>
/// A progress bar on standard error for long runs: redrawn in place on a terminal, a line every tenth
/// of the run when standard error is a file or a pipe.
/// </summary>
public sealed class ProgressBar(int total, TextWriter output, bool interactive)
{
    private const int Width = 40;
    private int _lastDrawn = -1;

    public void Report(int done)
    {
        var tenth = done * 10 / total;
        var cells = done * Width / total;
        if (interactive)
        {
            if (cells == _lastDrawn && done != total)
            {
                return;
            }

            _lastDrawn = cells;
            output.Write($"\r[{new string('#', cells)}{new string('.', Width - cells)}] {done}/{total}");
            if (done == total)
            {
                output.WriteLine();
            }
        }
        else if (tenth != _lastDrawn)
        {
            _lastDrawn = tenth;
            output.WriteLine($"{done}/{total} games");
        }
    }
}
