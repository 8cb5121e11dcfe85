/*
 * Integers and strings sit in separate dictionaries, and each setter clears its key from the
 * other, so a key has one type at a time.
 */
namespace Velmoran.Engine;

/// <summary>A settings store that lives in memory only: for tests and benchmarks that must not touch a file.</summary>
public sealed partial class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;

    public string GetString(string key, string fallback = "") => _strings.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        // Otherwise GetString would still return the old string after the key became an integer.
        _strings.Remove(key);
        _ints[key] = value;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
    }

    /// <summary>
    /// A key that is new or holds a string reads as 0, so it ends as the integer 1.
    /// </summary>
    public void Increment(string key) => SetInt(key, GetInt(key) + 1);
}
