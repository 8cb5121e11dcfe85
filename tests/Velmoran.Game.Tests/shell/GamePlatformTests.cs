/*
 * Opens the real platform on temporary folders and checks what ends up on disk: a count and log
 * lines at the paths the environment names, and the access modes of a data folder made from
 * nothing. Variables are set before GamePlatform.Open, which takes its paths from them, and are
 * restored before the temporary folder is deleted.
 */
namespace Velmoran.Game.Tests.Shell;

/// <summary>
/// Shares its collection with FacebookSettingsTests, as both change the process environment.
/// </summary>
[Collection("environment")]
public class GamePlatformTests
{
    [Fact]
    public void A_real_run_keeps_statistics_and_log_lines_in_the_files_the_environment_names()
    {
        var folder = Directory.CreateTempSubdirectory("velmoran-platform-");
        var settingsPath = Path.Combine(folder.FullName, "settings.db");
        var logPath = Path.Combine(folder.FullName, "game.log");
#pragma warning disable RS0030 // The values are put back exactly as they were.
        var before = (Environment.GetEnvironmentVariable("VELMORAN_SETTINGS_PATH"), Environment.GetEnvironmentVariable("VELMORAN_LOG_PATH"));
#pragma warning restore RS0030
        try
        {
            Environment.SetEnvironmentVariable("VELMORAN_SETTINGS_PATH", settingsPath);
            Environment.SetEnvironmentVariable("VELMORAN_LOG_PATH", logPath);
            // The block has to end before the reopening, so that the second platform reads what
            // the first left on disk.
            using (var game = GamePlatform.Open(logToStandardError: false))
            {
                var scene = new Scene(game.Platform);
                var screen = TableScreen.Build(scene, new TableScreenOptions { Random = new SeededRandom(3), Sound = false });
                var host = new HeadlessHost(scene);
                screen.Show();
                // Plays without taps until the first contract is over and currentMeldTask leaves
                // 0.
                while (screen.Manager.currentMeldTask == 0)
                {
                    host.StepToNextEvent();
                }
            }

            using (var reopened = GamePlatform.Open(logToStandardError: false))
            {
                Assert.Equal(1, reopened.Platform.Settings.GetInt("7"));
            }

            Assert.Contains(File.ReadAllLines(logPath), l => l.StartsWith("<color=red>PLayer</color>", StringComparison.Ordinal));
        }
        finally
        {
            // A variable that was not set before comes back as null, and setting null removes it
            // again.
            Environment.SetEnvironmentVariable("VELMORAN_SETTINGS_PATH", before.Item1);
            Environment.SetEnvironmentVariable("VELMORAN_LOG_PATH", before.Item2);
            folder.Delete(recursive: true);
        }
    }

    // The store holds the player's name: the data folder a real run makes, and every file in it, belong to
    // the player alone (folders 0700, files 0600), also the folder above it that did not exist either.
    [Fact]
    public void A_real_run_makes_the_data_folder_and_its_files_private_to_the_player()
    {
        // Windows has no Unix file modes and GetUnixFileMode throws there, so the test passes
        // without checking.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var folder = Directory.CreateTempSubdirectory("velmoran-platform-");
        // Not created here, so Open has to make two levels of folder, and both are checked.
        var dataHome = Path.Combine(folder.FullName, "data");
        var data = Path.Combine(dataHome, "VelmoranRummy");
        var names = new[] { "XDG_DATA_HOME", "VELMORAN_SETTINGS_PATH", "VELMORAN_LOG_PATH" };
#pragma warning disable RS0030 // The values are put back exactly as they were.
        var before = names.Select(Environment.GetEnvironmentVariable).ToList();
#pragma warning restore RS0030
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
            Environment.SetEnvironmentVariable("VELMORAN_SETTINGS_PATH", null);
            Environment.SetEnvironmentVariable("VELMORAN_LOG_PATH", null);
            // Stays open during the checks: SQLite normally removes the -shm and -wal files when
            // the last connection closes, and the list below expects them. The platform is
            // disposed at the end of the try block, before finally deletes the folder.
            using var game = GamePlatform.Open(logToStandardError: false);
            game.Platform.Settings.SetString("name", "Ysolde");
            game.Platform.Settings.Increment("7");
            game.Platform.Log.Write("a line");

            const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
            // This local name hides the File class, hence System.IO.File in full below.
            const UnixFileMode File = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            Assert.Equal(Folder, System.IO.File.GetUnixFileMode(dataHome));
            Assert.Equal(Folder, System.IO.File.GetUnixFileMode(data));
            var files = Directory.GetFiles(data).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
            // An exact list, so a new file in the data folder fails the test until it is added and
            // its mode is checked too.
            Assert.Equal(["settings.db", "settings.db-shm", "settings.db-wal", "settings.db.lock", "velmoran.log"], files);
            foreach (var name in files)
            {
                var mode = System.IO.File.GetUnixFileMode(Path.Combine(data, name!));
                Assert.True(mode == File, $"{name} is {mode}");
            }
        }
        finally
        {
            for (var i = 0; i < names.Length; i++)
            {
                Environment.SetEnvironmentVariable(names[i], before[i]);
            }

            folder.Delete(recursive: true);
        }
    }
}
