namespace Velmoran.Engine;

/// <summary>The persistent key-value store of integers and strings that outlives the app's runs.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    int GetInt(string key, int fallback = 0);

    /// <summary>The string under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    string GetString(string key, string fallback = "");

    void SetInt(string key, int value);

    void SetString(string key, string value);

    /// <summary>Raises the integer under <paramref name="key"/> by one in a single step, storing 1 when the key is new.</summary>
    void Increment(string key);
}
