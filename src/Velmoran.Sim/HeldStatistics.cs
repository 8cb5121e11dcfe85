using Velmoran.Engine;

namespace Velmoran.Sim;

/// <summary>
/// The settings one game sees. Reads and sets go to the worker's store connection; the statistics
/// counters the table raises are held here, and the run stores them only for the games it counts in
/// its figures, in game order. So the store gets exactly the games of the summary, whatever game a
/// violation stops the run at and however many workers play.
/// </summary>
public sealed class HeldStatistics(ISettingsStore store) : ISettingsStore
{
    private readonly SortedDictionary<string, int> _raised = new(StringComparer.Ordinal);

    /// <summary>Each counter raised during the game, with how many times.</summary>
    public IReadOnlyDictionary<string, int> Raised => _raised;

    public bool HasKey(string key) => _raised.ContainsKey(key) || store.HasKey(key);

    // A counter read during the game includes its own raises, as it would if they were stored.
    public int GetInt(string key, int fallback = 0) =>
        _raised.TryGetValue(key, out var held) ? unchecked(store.GetInt(key) + held) : store.GetInt(key, fallback);

    public string GetString(string key, string fallback = "") => store.GetString(key, fallback);

    public void SetInt(string key, int value)
    {
        _raised.Remove(key);
        store.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        _raised.Remove(key);
        store.SetString(key, value);
    }

    public void Increment(string key) => _raised[key] = _raised.GetValueOrDefault(key) + 1;
}
