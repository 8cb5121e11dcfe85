using System.Diagnostics;
using System.Globalization;

namespace Velmoran.Desktop;

/// <summary>The screen the idle benchmark leaves the window on.</summary>
public enum IdleScreen
{
    /// <summary>No idle benchmark: the game plays normally.</summary>
    None,

    /// <summary>The main menu, the name window closed.</summary>
    Menu,

    /// <summary>The single-player table, waiting for seat 0 to draw, its turn timer running.</summary>
    Table,
}

/// <summary>
/// Measures the process's own processor time (every thread's, the graphics driver's included) against
/// the wall time while the window is left alone on one screen: a few seconds after the screen is reached
/// the measurement starts, and ten seconds later it ends.
/// </summary>
public sealed class IdleMeter(IdleScreen screen, TimeSpan? settle = null, TimeSpan? measured = null)
{
    /// <summary>How long the window is left on the screen before measuring (the table's pictures are made ready meanwhile).</summary>
    public static readonly TimeSpan DefaultSettle = TimeSpan.FromSeconds(3);

    public static readonly TimeSpan DefaultMeasured = TimeSpan.FromSeconds(10);

    private readonly TimeSpan _settle = settle ?? DefaultSettle;
    private readonly TimeSpan _measured = measured ?? DefaultMeasured;
    private readonly Process _self = Process.GetCurrentProcess();
    private long _reachedAt;
    private long _startedAt;
    private long _endedAt;
    private TimeSpan _cpuStart;
    private TimeSpan _cpuEnd;
    private long _runStart;
    private long _drawnStart;
    private long _run;
    private long _drawn;

    public IdleScreen Screen => screen;

    /// <summary>Whether the measurement has ended.</summary>
    public bool Done => _endedAt != 0;

    /// <summary>Set when the window left the screen while it was measured (a timer ran out, say).</summary>
    public bool Left { get; private set; }

    /// <summary>
    /// Called once a window frame: whether the window shows the screen now, and how many frames the
    /// window has run and drawn so far.
    /// </summary>
    public void Frame(bool onScreen, long framesRun, long framesDrawn)
    {
        if (Done)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        if (_startedAt != 0 && !onScreen)
        {
            Left = true;
        }

        if (_reachedAt == 0)
        {
            if (onScreen)
            {
                _reachedAt = now;
            }

            return;
        }

        if (_startedAt == 0)
        {
            if (Stopwatch.GetElapsedTime(_reachedAt, now) >= _settle)
            {
                _startedAt = now;
                _cpuStart = Cpu();
                _runStart = framesRun;
                _drawnStart = framesDrawn;
            }

            return;
        }

        if (Stopwatch.GetElapsedTime(_startedAt, now) >= _measured)
        {
            _endedAt = Stopwatch.GetTimestamp();
            _cpuEnd = Cpu();
            _run = framesRun - _runStart;
            _drawn = framesDrawn - _drawnStart;
        }
    }

    /// <summary>The figures, one line: processor seconds per wall second, and the frames run and drawn meanwhile.</summary>
    public void Report(TextWriter output)
    {
        var wall = Stopwatch.GetElapsedTime(_startedAt, _endedAt).TotalSeconds;
        var cpu = (_cpuEnd - _cpuStart).TotalSeconds;
        var name = screen == IdleScreen.Menu ? "menu" : "table";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle {name}: {cpu / wall:F3} cpu s per wall s ({cpu:F2} s of cpu in {wall:F2} s); {_run} frames run, {_drawn} drawn"));
        if (Left)
        {
            output.WriteLine($"the window left the {name} while it was measured");
        }
    }

    private TimeSpan Cpu()
    {
        _self.Refresh();
        return _self.TotalProcessorTime;
    }
}
