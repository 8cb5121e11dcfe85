using System.Globalization;

namespace Velmoran.Engine.Tests;

/// <summary>Several processes on one store file, as several runners or a runner and the game would be.</summary>
public sealed class SqliteSettingsStoreProcessTests
{
    private const int Processes = 10;
    private const int Increments = 200;

    // Ten processes of 200 increments each start together on one unreadable file. Exactly one moves it
    // aside; the others must use the fresh file it made, never take that for the unreadable one.
    [Theory]
    [InlineData("text")]
    [InlineData("damaged database")]
    public void Processes_starting_together_on_an_unreadable_file_move_only_that_file_aside_and_count_exactly(string content)
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        var junk = content == "text" ? "wins=12\nname=Ysolde\n"u8.ToArray() : DamagedDatabase(path);
        File.WriteAllBytes(path, junk);

        var outcomes = HelperProcesses.RunTogether(folder.Path, Enumerable.Range(0, Processes)
            .Select(_ => new[] { "store-increments", path, Increments.ToString(CultureInfo.InvariantCulture) }));

        Assert.All(outcomes, o => Assert.True(o.ExitCode == 0, $"exit {o.ExitCode}: {o.Output} {o.Errors}"));
        using (var store = new SqliteSettingsStore(path, new MemoryLog()))
        {
            Assert.Equal(Processes * Increments, store.GetInt("wins"));
        }

        // The junk went aside once; no healthy database followed it, and no journal was left behind.
        Assert.Equal(junk, File.ReadAllBytes(path + ".corrupt-1"));
        var left = Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(["settings.db", "settings.db.corrupt-1", "settings.db.lock"], left.Where(n => !n!.EndsWith("-wal", StringComparison.Ordinal) && !n.EndsWith("-shm", StringComparison.Ordinal)));
        Assert.Single(outcomes, o => o.Output.Contains("was moved to", StringComparison.Ordinal));
    }

    // A real store file in WAL mode whose pages after the header are overwritten.
    private static byte[] DamagedDatabase(string path)
    {
        using (var store = new SqliteSettingsStore(path, new MemoryLog()))
        {
            store.SetInt("wins", 12);
        }

        var bytes = File.ReadAllBytes(path);
        for (var i = 100; i < bytes.Length; i++)
        {
            bytes[i] = (byte)(i * 7);
        }

        File.Delete(path);
        File.Delete(path + ".lock");
        return bytes;
    }
}
