namespace Velmoran.Game;

/// <summary>The answer to a Graph request: an error, or the answer's entries, or a picture.</summary>
public sealed class GraphResult
{
    private static readonly IReadOnlyDictionary<string, object?> NoEntries = new Dictionary<string, object?>();

    /// <summary>Why the request failed, as one line; null when it succeeded.</summary>
    public string? Error { get; init; }

    /// <summary>The answer's entries by name (text, number, true or false, or null), empty for a picture.</summary>
    public IReadOnlyDictionary<string, object?> ResultDictionary { get; init; } = NoEntries;

    /// <summary>The encoded picture of a picture answer; null otherwise.</summary>
    public byte[]? Texture { get; init; }

    public static GraphResult Failed(string error) => new() { Error = error };
}
