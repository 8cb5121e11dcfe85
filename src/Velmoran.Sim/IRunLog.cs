using Velmoran.Engine;

namespace Velmoran.Sim;

/// <summary>The log the run's games write to, which says when it lost lines.</summary>
public interface IRunLog : ILog, IDisposable
{
    /// <summary>Where the lines go, for messages; null when they are not kept.</summary>
    string? Path { get; }

    /// <summary>Why lines were or will be lost, as one line; null while they are kept. Final after <see cref="IDisposable.Dispose"/>.</summary>
    string? Problem { get; }
}
