/*
 * Checks the modes that OwnerOnly gives to folders and files it makes, and that it leaves the
 * modes and contents of existing ones as they are. Both tests set wider modes on what is already
 * there, call OwnerOnly and read the modes back. On Windows they return at once, since Unix modes
 * don't exist there.
 */
namespace Velmoran.Engine.Tests;

public sealed class OwnerOnlyTests
{
    /// <summary>
    /// Mode 0755, which differs from the 0700 of a new folder, so a changed mode would show.
    /// </summary>
    private const UnixFileMode Shared = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
        UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    [Fact]
    public void Every_folder_a_nested_path_needs_is_made_0700_and_the_file_0600_while_folders_already_there_keep_their_mode()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var temp = new TempFolder();
        File.SetUnixFileMode(temp.Path, Shared);
        var file = Path.Combine(temp.Path, "one", "two", "three", "velmoran.log");

        // The folders come first, because opening a file does not make the folders above it.
        OwnerOnly.CreateFolderFor(file);
        using (OwnerOnly.Open(file, FileMode.Append, FileAccess.Write, FileShare.None))
        {
        }

        Assert.Equal(Shared, File.GetUnixFileMode(temp.Path));
        foreach (var folder in new[] { "one", "one/two", "one/two/three" })
        {
            // The folder's name is paired with the mode so that a failure tells which level was
            // wrong.
            Assert.Equal((folder, OwnerOnly.FolderMode), (folder, File.GetUnixFileMode(Path.Combine(temp.Path, folder))));
        }

        Assert.Equal(OwnerOnly.FileMode, File.GetUnixFileMode(file));
    }

    [Fact]
    public void A_folder_or_file_already_there_keeps_its_mode_and_its_contents()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "shots");
        var file = Path.Combine(folder, "settings.db");
        Directory.CreateDirectory(folder);
        File.WriteAllText(file, "kept");
        File.SetUnixFileMode(folder, Shared);
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead);

        OwnerOnly.CreateFolder(folder);
        OwnerOnly.CreateFolderFor(file);
        // The file already holds text, so this call must neither empty it nor fail because it
        // exists.
        OwnerOnly.CreateEmptyFile(file);
        OwnerOnly.Open(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None).Dispose();

        Assert.Equal(Shared, File.GetUnixFileMode(folder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead, File.GetUnixFileMode(file));
        Assert.Equal("kept", File.ReadAllText(file));
    }
}
