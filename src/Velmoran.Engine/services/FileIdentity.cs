namespace Velmoran.Engine;

/// <summary>
/// What tells one version of a file from another without opening it: its length and its last write.
/// Opening is avoided on purpose: closing a descriptor of a database file would drop the locks that
/// SQLite holds on it for other connections in the same process.
/// </summary>
internal readonly record struct FileIdentity(long Length, DateTime LastWriteUtc)
{
    /// <summary>The identity of the file at <paramref name="path"/>, or null when no file is there.</summary>
    public static FileIdentity? Of(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? new FileIdentity(info.Length, info.LastWriteTimeUtc) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
