namespace Velmoran.Engine;

/// <summary>A log that keeps its lines in memory, for tests and for reading back what a run wrote.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines => _lines;

    public void Write(string line) => _lines.Add(line);

    public void Clear() => _lines.Clear();
}
