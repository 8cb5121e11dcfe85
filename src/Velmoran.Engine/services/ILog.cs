namespace Velmoran.Engine;

/// <summary>The platform's log: one plain line per event, no levels.</summary>
public interface ILog
{
    void Write(string line);
}
