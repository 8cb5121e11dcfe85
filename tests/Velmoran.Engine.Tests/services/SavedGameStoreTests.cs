/*
 * Checks that a settings store keeps at most one current saved game and hands it back whole. The
 * tests write through one SqliteSettingsStore and mostly read through a second one opened on the
 * same file, so the answer comes from disk. One test takes away the right to write, another kills
 * a helper process in the middle of its writes, and the last covers the store in memory.
 */
using System.Diagnostics;

namespace Velmoran.Engine.Tests;

/// <summary>The saved game's row in the settings file, and in memory.</summary>
public sealed class SavedGameStoreTests
{
    [Fact]
    public void A_saved_game_is_replaced_whole_kept_across_opens_set_aside_and_removed()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        using (var store = new SqliteSettingsStore(path, new MemoryLog()))
        {
            Assert.Null(store.ReadSavedGame());
            // Removing or setting aside with nothing saved must pass quietly.
            store.RemoveSavedGame();
            store.SetSavedGameAside();
            store.WriteSavedGame(new SavedGameRow(1, [1, 2, 3]));
            // The second save is shorter than the first, so bytes left over from the first would
            // show.
            store.WriteSavedGame(new SavedGameRow(2, [4, 5]));
            store.SetInt("wins", 3);
        }

        using (var store = new SqliteSettingsStore(path, new MemoryLog()))
        {
            var row = store.ReadSavedGame();
            Assert.Equal(2, row!.Version);
            Assert.Equal([4, 5], row.Data);
            Assert.Equal(3, store.GetInt("wins"));
            store.SetSavedGameAside();
            Assert.Null(store.ReadSavedGame());
            // A save with a lower version than the one set aside is accepted.
            store.WriteSavedGame(new SavedGameRow(1, [9]));
            store.RemoveSavedGame();
            Assert.Null(store.ReadSavedGame());
            Assert.Equal(0, store.LostWrites);
        }
    }

    [Fact]
    public void A_store_that_can_only_be_read_loses_the_save_and_counts_it()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        using (var store = new SqliteSettingsStore(path, new MemoryLog()))
        {
            // This first store makes the file while it can still be written.
            store.SetInt("wins", 1);
        }

        if (OperatingSystem.IsWindows())
        {
            return;
        }

        File.SetUnixFileMode(path, UnixFileMode.UserRead);
        // The root user is not held back by file modes, so the check has to run without those
        // rights; the result tells whether it ran.
        var ran = Unprivileged.Run(folder.Path, () =>
        {
            using var store = new SqliteSettingsStore(path, new MemoryLog());
            Assert.Null(store.ReadSavedGame());
            store.WriteSavedGame(new SavedGameRow(1, [1]));
            // The lost save must not appear to this store either, so a caller can't take it for
            // stored.
            Assert.Null(store.ReadSavedGame());
            Assert.True(store.LostWrites >= 1);
        });
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // On Linux the check must really have run; on other systems it may be left out.
        Assert.True(ran || !OperatingSystem.IsLinux());
    }

    // A process writing saves as fast as it can is killed with SIGKILL at several moments; the file then
    // holds one whole save the process wrote, never a mixture or a torn row.
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(60)]
    public async Task A_process_killed_while_it_writes_leaves_a_whole_save(int waitMilliseconds)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        var info = new ProcessStartInfo(Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(HelperProgram).Assembly.Location);
        info.ArgumentList.Add("saved-game-writes");
        info.ArgumentList.Add(path);
        using var process = Process.Start(info)!;
        try
        {
            // The helper prints this line after its first save is stored, so the file is sure to
            // hold a row whenever the kill comes.
            var first = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal("writing", first);
            await Task.Delay(waitMilliseconds);
        }
        finally
        {
            // The helper writes without end, so it must be killed even when the line above fails
            // or times out.
            process.Kill();
            process.WaitForExit(10_000);
        }

        using var store = new SqliteSettingsStore(path, new MemoryLog());
        var row = store.ReadSavedGame();
        Assert.NotNull(row);
        // The version tells which save survived and so which bytes to expect: version 1 is 8919
        // bytes of value 1, version 2 is 16838 bytes of value 2.
        Assert.Equal(HelperProgram.SavedGame(row.Version).Data, row.Data);
        Assert.Null(store.Problem);
    }

    [Fact]
    public void The_memory_store_keeps_its_own_copy()
    {
        var store = new MemorySettingsStore();
        var data = new byte[] { 1, 2 };
        store.WriteSavedGame(new SavedGameRow(1, data));
        // Changing the caller's array after the write must not reach the stored row.
        data[0] = 7;
        Assert.Equal([1, 2], store.ReadSavedGame()!.Data);
        store.SetSavedGameAside();
        Assert.Null(store.ReadSavedGame());
        Assert.Equal([1, 2], store.SavedGameAside!.Data);
    }
}
