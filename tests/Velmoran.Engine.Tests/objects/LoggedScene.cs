namespace Velmoran.Engine.Tests;

/// <summary>A scene whose platform log is kept in memory, so test components can write what happens to them in order.</summary>
internal sealed class LoggedScene
{
    private readonly MemoryLog _log = new();

    public LoggedScene() => Scene = new Scene(new Platform { Log = _log });

    public Scene Scene { get; }

    /// <summary>Every line written since the last <see cref="Take"/>.</summary>
    public IReadOnlyList<string> Lines => _log.Lines;

    /// <summary>The lines written since the last call, joined by spaces; the log is emptied.</summary>
    public string Take()
    {
        var lines = string.Join(' ', _log.Lines);
        _log.Clear();
        return lines;
    }

    public void Frame(float realSeconds = 0.25f) => Scene.RunFrame(realSeconds);
}
