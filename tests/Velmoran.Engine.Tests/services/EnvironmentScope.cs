namespace Velmoran.Engine.Tests;

/// <summary>Sets environment variables for a test and puts back the values they had on Dispose.</summary>
internal sealed class EnvironmentScope : IDisposable
{
    private readonly Dictionary<string, string?> _saved = new(StringComparer.Ordinal);

    public EnvironmentScope Set(string name, string? value)
    {
#pragma warning disable RS0030 // The value is put back exactly as it was, blank or not.
        _saved.TryAdd(name, Environment.GetEnvironmentVariable(name));
#pragma warning restore RS0030
        Environment.SetEnvironmentVariable(name, value);
        return this;
    }

    public void Dispose()
    {
        foreach (var (name, value) in _saved)
        {
            Environment.SetEnvironmentVariable(name, value);
        }
    }
}
