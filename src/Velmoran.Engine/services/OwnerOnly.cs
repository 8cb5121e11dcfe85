namespace Velmoran.Engine;

/// <summary>
/// Creates the player's folders and files private to their owner (folders 0700, files 0600), as the XDG
/// base directory rules ask: the store holds the player's name. A folder or file that already exists
/// keeps the mode it has.
/// </summary>
internal static class OwnerOnly
{
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder that <paramref name="path"/> lies in, and each missing folder above it, all 0700.</summary>
    public static void CreateFolderFor(string path)
    {
        if (System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) is not { Length: > 0 } folder)
        {
            return;
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }

        // Directory.CreateDirectory gives its mode to the last folder only; the ones above would get the
        // default, so each missing level is made on its own, from the top down.
        var missing = new Stack<string>();
        for (var level = folder; level is not null && !Directory.Exists(level); level = System.IO.Path.GetDirectoryName(level))
        {
            missing.Push(level);
        }

        while (missing.TryPop(out var level))
        {
            Directory.CreateDirectory(level, FolderMode);
        }
    }

    /// <summary>Opens <paramref name="path"/>; a file the open creates is readable and writable by its owner only.</summary>
    public static FileStream Open(string path, System.IO.FileMode mode, FileAccess access, FileShare share)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows() && mode is not (System.IO.FileMode.Open or System.IO.FileMode.Truncate))
        {
            options.UnixCreateMode = FileMode;
        }

        return new FileStream(path, options);
    }

    /// <summary>Creates an empty file at <paramref name="path"/> unless something is there already.</summary>
    public static void CreateEmptyFile(string path)
    {
        try
        {
            Open(path, System.IO.FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete).Dispose();
        }
        catch (IOException) when (File.Exists(path) || Directory.Exists(path))
        {
            // Made by another process a moment ago, or a folder that the caller will find out about.
        }
    }
}
