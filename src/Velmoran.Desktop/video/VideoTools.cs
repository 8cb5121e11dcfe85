using Velmoran.Engine;

namespace Velmoran.Desktop;

/// <summary>The programs the window plays video with, ffmpeg and ffprobe, found on PATH.</summary>
internal static class VideoTools
{
    /// <summary>The program's full path, or null when no folder of PATH holds it.</summary>
    public static string? Find(string name)
    {
        var file = OperatingSystem.IsWindows() ? name + ".exe" : name;
        foreach (var folder in (EnvironmentSettings.Read("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(folder, file);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }
}
