using Velmoran.Engine;

namespace Velmoran.Sim;

/// <summary>One thread's connection to the statistics store, which says when it could not do its job.</summary>
public interface IStoreConnection : ISettingsStore, IDisposable
{
    /// <summary>Why this connection can store no change at all, as one line; null when it can.</summary>
    string? CannotStore { get; }

    /// <summary>What went wrong so far, as one line; null while every change was stored.</summary>
    string? Problem { get; }

    /// <summary>Where an unreadable file was moved before this connection started a fresh store; null when none was.</summary>
    string? MovedAsideTo => null;

    /// <summary>Raises each counter by its count, one game's raises together; a store that can keeps them in one transaction.</summary>
    void IncrementAll(IReadOnlyDictionary<string, int> raises)
    {
        foreach (var (key, count) in raises)
        {
            for (var i = 0; i < count; i++)
            {
                Increment(key);
            }
        }
    }
}
