namespace Velmoran.Engine;

/// <summary>
/// Creates the player's folders and files private to their owner (folders 0700, files 0600), as the XDG
/// base directory rules ask: the store holds the player's name, the log and the screenshots what they
/// did, the kept login a token. Every folder and file the game, the runner or the desktop window makes
/// for the player is made here. A folder or file that already exists keeps the mode it has.
/// </summary>
public static class OwnerOnly
{
    /// <summary>The mode of a folder made here: read, write and enter for the owner only.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The mode of a file made here: read and write for the owner only.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder that <paramref name="path"/> lies in, and each missing folder above it, all 0700.</summary>
    public static void CreateFolderFor(string path)
    {
        if (System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) is { Length: > 0 } folder)
        {
            CreateFolder(folder);
        }
    }

    /// <summary>Creates <paramref name="folder"/> and each missing folder above it, all 0700.</summary>
    public static void CreateFolder(string folder)
    {
        folder = System.IO.Path.GetFullPath(folder);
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
#pragma warning disable RS0030 // The one place that may: it is given every level on its own.
            Directory.CreateDirectory(level, FolderMode);
#pragma warning restore RS0030
        }
    }

    /// <summary>Opens <paramref name="path"/>; a file the open creates is readable and writable by its owner only.</summary>
    public static FileStream Open(string path, System.IO.FileMode mode, FileAccess access, FileShare share)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows() && mode is not (System.IO.FileMode.Open or System.IO.FileMode.Truncate))
        {
#pragma warning disable RS0030 // The one place that may, for every file made for the player.
            options.UnixCreateMode = FileMode;
#pragma warning restore RS0030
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
