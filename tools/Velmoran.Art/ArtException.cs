namespace Velmoran.Art;

/// <summary>A failure the tool reports as one line: a missing font, a file it cannot write.</summary>
internal sealed class ArtException(string message) : Exception(message);
