namespace Velmoran.Sim;

/// <summary>Where a run's statistics go: a settings file, opened once for each thread that uses it.</summary>
public interface IStatisticsStore
{
    string Path { get; }

    /// <summary>True for a store made for this run alone, which must end holding exactly what the run raised.</summary>
    bool Temporary { get; }

    IStoreConnection Connect();
}
