using System.Diagnostics;

namespace Velmoran.Desktop;

// Pictures made ready ahead of the frame that first draws them, and the decoded pixels given back.
public sealed partial class PictureLibrary
{
    /// <summary>Decoded pixels given up since the last collection after which the collector is asked to run.</summary>
    public const long CollectAfterBytes = 2L * 1024 * 1024;

    private readonly List<string> _warm = [];
    private long _uploadedBytes;

    /// <summary>Collections asked for so far, after pictures were placed.</summary>
    public int Collections { get; private set; }

    /// <summary>
    /// Whether decoded pixels given up are collected as soon as enough have been (true), or only at the
    /// next <see cref="Upkeep"/> (false: while the first frame is made, which should not wait for it).
    /// </summary>
    public bool CollectAtOnce { get; set; } = true;

    /// <summary>
    /// Starts decoding these pictures on a worker thread, one after the other; <see cref="Upkeep"/> puts
    /// them on the graphics device between frames once they are ready, so that the screen that first
    /// shows them does not wait for them.
    /// </summary>
    public void Warm(IEnumerable<string> names)
    {
        var wanted = new List<string>();
        var sets = new List<string>();
        foreach (var name in names)
        {
            if (_byName.ContainsKey(name) || _warm.Contains(name))
            {
                continue;
            }

            _warm.Add(name);
            if (_setOf.TryGetValue(name, out var set) && !set.Placed)
            {
                sets.AddRange(set.Names);
            }
            else
            {
                wanted.Add(name);
            }
        }

        // One after the other, the set's small pictures first: one decoder's working memory at a time, and
        // the large pictures' pixels are not decoded while many others wait to be placed.
        _files.PrefetchInTurn(sets.Concat(wanted));
    }

    /// <summary>
    /// Between frames: puts the warmed pictures that are ready on the graphics device, for at most
    /// <paramref name="budget"/>, and once large decoded pixels have been given up, has them collected
    /// at once rather than left for the collector to find later.
    /// </summary>
    public void Upkeep(TimeSpan budget)
    {
        CollectIfDue();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < _warm.Count && Stopwatch.GetElapsedTime(start) < budget;)
        {
            var name = _warm[i];
            if (_byName.ContainsKey(name))
            {
                _warm.RemoveAt(i);
                continue;
            }

            if (!Ready(name))
            {
                i++;
                continue;
            }

            _warm.RemoveAt(i);
            _ = Find(name);
        }
    }

    private bool Ready(string name) =>
        _setOf.TryGetValue(name, out var set) && !set.Placed ? set.Names.All(_files.IsReady) : _files.IsReady(name);

    // The pixels are on the device; the array is given up and counted towards the next collection, with
    // the larger one it was halved from.
    private void Uploaded(PictureFiles.Decoded file) => _uploadedBytes += file.Pixels!.Length + file.HalvedFrom;

    // Decoded pixels are large arrays, which the collector would only find at a full collection, long
    // after; so once a few megabytes of them have been given up they are collected, and the memory they
    // took handed back, at once.
    private void CollectIfDue()
    {
        if (_uploadedBytes < CollectAfterBytes)
        {
            return;
        }

        _uploadedBytes = 0;
        Collections++;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
