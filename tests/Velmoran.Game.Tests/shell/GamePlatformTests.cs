namespace Velmoran.Game.Tests.Shell;

[Collection("environment")]
public class GamePlatformTests
{
    [Fact]
    public void A_real_run_keeps_statistics_and_log_lines_in_the_files_the_environment_names()
    {
        var folder = Directory.CreateTempSubdirectory("velmoran-platform-");
        var settingsPath = Path.Combine(folder.FullName, "settings.db");
        var logPath = Path.Combine(folder.FullName, "game.log");
        var before = (Environment.GetEnvironmentVariable("VELMORAN_SETTINGS_PATH"), Environment.GetEnvironmentVariable("VELMORAN_LOG_PATH"));
        try
        {
            Environment.SetEnvironmentVariable("VELMORAN_SETTINGS_PATH", settingsPath);
            Environment.SetEnvironmentVariable("VELMORAN_LOG_PATH", logPath);
            using (var game = GamePlatform.Open(logToStandardError: false))
            {
                var scene = new Scene(game.Platform);
                var screen = TableScreen.Build(scene, new TableScreenOptions { Random = new SeededRandom(3), Sound = false });
                var host = new HeadlessHost(scene);
                screen.Show();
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
            Environment.SetEnvironmentVariable("VELMORAN_SETTINGS_PATH", before.Item1);
            Environment.SetEnvironmentVariable("VELMORAN_LOG_PATH", before.Item2);
            folder.Delete(recursive: true);
        }
    }
}
