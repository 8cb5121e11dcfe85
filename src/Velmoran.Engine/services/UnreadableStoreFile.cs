namespace Velmoran.Engine;

/// <summary>
/// Moves a settings file that SQLite cannot read out of the way, so a fresh one can take its place
/// while the old bytes stay on disk for whoever wants to look at them. Nothing here deletes a file.
/// The caller holds the store's lock (see <see cref="LockFile"/>), so no other store moves or creates
/// the file meanwhile.
/// </summary>
internal static class UnreadableStoreFile
{
    // The files SQLite keeps next to a database. A leftover journal must go too: next to a fresh file
    // SQLite would try to roll it back into that file.
    private static readonly string[] _companions = ["-wal", "-shm", "-journal"];

    private const int MaxNumber = 10_000;

    /// <summary>
    /// Moves <paramref name="path"/> and its companions to the first free <c>path.corrupt-N</c>,
    /// keeping each companion's suffix so the moved set still opens as one database. Only the very file
    /// found unreadable is moved: if the file at the path is no longer <paramref name="found"/>, something
    /// that does not take the lock has replaced it, and it is left alone.
    /// </summary>
    /// <returns>The new path, or null when the file found unreadable is no longer at the path.</returns>
    /// <exception cref="IOException">The file could not be moved.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder does not allow the move.</exception>
    public static string? MoveAside(string path, FileIdentity found)
    {
        for (var n = 1; n <= MaxNumber; n++)
        {
            var target = $"{path}.corrupt-{n}";
            if (File.Exists(target) || Array.Exists(_companions, suffix => File.Exists(target + suffix)))
            {
                continue;
            }

            if (FileIdentity.Of(path) != found)
            {
                return null;
            }

            try
            {
                File.Move(path, target);
            }
            catch (IOException) when (File.Exists(target))
            {
                // Another process took this number between the check and the move.
                continue;
            }

            foreach (var suffix in _companions)
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, target + suffix);
                }
            }

            return target;
        }

        throw new IOException($"No free name to move {path} to");
    }
}
