using System.Diagnostics;
using System.Globalization;

namespace Velmoran.Desktop;

/// <summary>
/// Measures the game's own part of each frame (the update and the submission of the draw calls, not
/// the present), the allocations made in it, the frame rate and the peak memory, over a number of
/// frames of a full table.
/// </summary>
public sealed class FrameMeter(int frames)
{
    private readonly double[] _ownMs = new double[frames];
    private readonly double[] _updateMs = new double[frames];
    private readonly double[] _queueMs = new double[frames];
    private readonly double[] _submitMs = new double[frames];
    private readonly long[] _allocated = new long[frames];
    private readonly long[] _updateAllocated = new long[frames];
    private readonly int[] _sprites = new int[frames];
    private readonly int[] _moving = new int[frames];
    private long _updateStart;
    private long _updateTicks;
    private long _drawStart;
    private long _queued;
    private long _clearStart;
    private long _clearTicks;
    private long _updateAlloc;
    private long _allocStart;
    private long _measureStart;
    private int _count;
    private int _gen0;

    /// <summary>Whether the frames are counted yet: they are once the table is full (the first deal done).</summary>
    public bool Measuring { get; set; }

    public bool Done => _count >= frames;

    public void BeginUpdate()
    {
        _updateStart = Stopwatch.GetTimestamp();
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndUpdate()
    {
        _updateTicks = Stopwatch.GetTimestamp() - _updateStart;
        _updateAlloc = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
    }

    public void BeginDraw() => _drawStart = Stopwatch.GetTimestamp();

    /// <summary>Around the clearing of the back buffer, which is the driver's work, not the game's.</summary>
    public void Cleared(bool done)
    {
        var now = Stopwatch.GetTimestamp();
        if (done)
        {
            _clearTicks = now - _clearStart;
        }
        else
        {
            _clearStart = now;
        }
    }

    /// <summary>The scene's sprites are queued; what follows hands them to the graphics driver.</summary>
    public void Queued() => _queued = Stopwatch.GetTimestamp();

    /// <summary>The graphics device's count of draw calls and texture switches in the last frame.</summary>
    public (long Draws, long Textures, long Clears) Metrics { get; set; }

    /// <summary>The frame is drawn: <paramref name="sprites"/> sprites, <paramref name="moving"/> of the cards on their way to their places.</summary>
    public void EndDraw(int sprites, int moving = 0)
    {
        var end = Stopwatch.GetTimestamp();
        if (!Measuring || Done)
        {
            return;
        }

        if (_count == 0)
        {
            _measureStart = end;
            _gen0 = GC.CollectionCount(0);
        }

        var ms = 1000.0 / Stopwatch.Frequency;
        _ownMs[_count] = (_updateTicks + (end - _drawStart)) * ms;
        _updateMs[_count] = _updateTicks * ms;
        _queueMs[_count] = (_queued - _drawStart - _clearTicks) * ms;
        _submitMs[_count] = (end - _queued + _clearTicks) * ms;
        _updateAllocated[_count] = _updateAlloc;
        _allocated[_count] = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        _sprites[_count] = sprites;
        _moving[_count] = moving;
        _count++;
        if (Done)
        {
            _measureStart = end - _measureStart;
        }
    }

    /// <summary>Prints the figures, one "name value" a line.</summary>
    public void Report(TextWriter output, double startupMs)
    {
        var sorted = Sorted(_ownMs);
        var seconds = _measureStart / (double)Stopwatch.Frequency;
        var steady = _allocated.Skip(frames / 10).ToArray();
        using var self = Process.GetCurrentProcess();
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"frames {frames}"));
        output.WriteLine(string.Create(c, $"own ms per frame median {Percentile(sorted, 0.5):F3} p99 {Percentile(sorted, 0.99):F3} max {sorted[^1]:F3}"));
        foreach (var (name, values) in new[] { ("update", _updateMs), ("drawing order walked and sprites queued", _queueMs), ("clear and draw calls handed to the driver", _submitMs) })
        {
            var part = Sorted(values);
            output.WriteLine(string.Create(c, $"  {name} ms median {Percentile(part, 0.5):F3} p99 {Percentile(part, 0.99):F3}"));
        }

        var moving = _ownMs.Where((_, i) => _moving[i] > 0).ToArray();
        Array.Sort(moving);
        var cards = _moving.Where(m => m > 0).DefaultIfEmpty(0).ToArray();
        output.WriteLine(moving.Length == 0
            ? "frames with cards moving 0"
            : string.Create(c, $"frames with cards moving {moving.Length}, cards moving median {Median(cards.Select(m => (long)m).ToArray())} max {cards.Max()}; own ms median {Percentile(moving, 0.5):F3} p99 {Percentile(moving, 0.99):F3}"));
        output.WriteLine(string.Create(c, $"fps {(frames - 1) / seconds:F1}"));
        output.WriteLine(string.Create(c, $"first frame ms {startupMs:F0}"));
        var heap = GC.GetGCMemoryInfo();
        output.WriteLine(string.Create(c, $"peak rss MB {self.PeakWorkingSet64 / (1024.0 * 1024.0):F1}; now {self.WorkingSet64 / (1024.0 * 1024.0):F1}, of it the managed heap {heap.HeapSizeBytes / (1024.0 * 1024.0):F1} ({heap.TotalCommittedBytes / (1024.0 * 1024.0):F1} committed, {GC.CollectionCount(2)} full collections){MemoryKinds()}"));
        output.WriteLine(string.Create(c, $"bytes allocated per frame median {Median(steady)} max {steady.Max()} (after the first tenth); in the update median {Median(_updateAllocated.Skip(frames / 10).ToArray())}"));
        output.WriteLine(string.Create(c, $"gen0 collections while measuring {GC.CollectionCount(0) - _gen0}"));
        output.WriteLine(string.Create(c, $"sprites per frame {_sprites.Max()}; draw calls {Metrics.Draws}, texture switches {Metrics.Textures}, clears {Metrics.Clears} in the last frame"));
    }

    // On Linux: how much of the resident memory is the process's own and how much mapped files (libraries).
    private static string MemoryKinds()
    {
        try
        {
            var lines = File.ReadAllLines("/proc/self/status");
            string Kb(string name) => lines.FirstOrDefault(l => l.StartsWith(name, StringComparison.Ordinal))?[name.Length..].Trim() ?? "?";
            return $", anonymous {Kb("RssAnon:")}, files {Kb("RssFile:")}";
        }
        catch (IOException)
        {
            return "";
        }
    }

    private static double[] Sorted(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted;
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    private static long Median(long[] values)
    {
        var sorted = (long[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
