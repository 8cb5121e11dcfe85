namespace Velmoran.Engine;

/// <summary>A log that drops every line.</summary>
public sealed class NullLog : ILog
{
    public static readonly NullLog Instance = new();

    public void Write(string line)
    {
    }
}
