namespace Velmoran.Engine;

/// <summary>
/// Where the game keeps its files between runs. The getters only compute paths; whoever opens a file
/// creates its folder.
/// </summary>
public static class DataPaths
{
    public const string FolderName = "VelmoranRummy";

    /// <summary>Names a settings file to use instead of the one in <see cref="DataDirectory"/>.</summary>
    public const string SettingsPathVariable = "VELMORAN_SETTINGS_PATH";

    /// <summary>Names a log file to use instead of the one in <see cref="DataDirectory"/>.</summary>
    public const string LogPathVariable = "VELMORAN_LOG_PATH";

    /// <summary>
    /// <c>$XDG_DATA_HOME/VelmoranRummy</c>; without it, <c>~/.local/share/VelmoranRummy</c>, or the local
    /// application data folder on Windows and macOS. A relative XDG_DATA_HOME counts as unset, as the XDG
    /// base directory rules ask.
    /// </summary>
    public static string DataDirectory => Path.Combine(DataHome(), FolderName);

    public static string SettingsPath => Variable(SettingsPathVariable) ?? Path.Combine(DataDirectory, "settings.db");

    public static string LogPath => Variable(LogPathVariable) ?? Path.Combine(DataDirectory, "velmoran.log");

    private static string DataHome()
    {
        if (Variable("XDG_DATA_HOME") is { } xdg && Path.IsPathRooted(xdg))
        {
            return xdg;
        }

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }

        var home = Variable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : Path.Combine(home, ".local", "share");
    }

    private static string? Variable(string name) => EnvironmentSettings.Read(name);
}
