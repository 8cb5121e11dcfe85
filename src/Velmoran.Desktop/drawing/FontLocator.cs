using System.Diagnostics;

namespace Velmoran.Desktop;

/// <summary>
/// Finds a font file on the player's system, since the game ships none: fontconfig's answer for each
/// family of the fallback list first, then the platform's font folders.
/// </summary>
public static class FontLocator
{
    /// <summary>Families tried in order; any of them draws every text of the game.</summary>
    public static readonly string[] Families = ["DejaVu Sans", "Liberation Sans", "Noto Sans", "FreeSans"];

    /// <summary>File names of those families (and of the usual system fonts elsewhere) looked for in the font folders.</summary>
    public static readonly string[] FileNames =
    [
        "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf",
        "segoeui.ttf", "arial.ttf", "Arial.ttf", "Helvetica.ttc",
    ];

    /// <summary>What the player installs when no font is found.</summary>
    public const string InstallHint = "install a TrueType font, for example the package fonts-dejavu-core on Debian or Ubuntu";

    /// <summary>The path of a usable font file, or null when none is found.</summary>
    public static string? Find(string? bold = null)
    {
        foreach (var family in Families)
        {
            if (FromFontconfig(bold is null ? family : family + ":style=" + bold) is { } path && IsFontFile(path)
                && (bold is null || Path.GetFileNameWithoutExtension(path).Contains(bold, StringComparison.OrdinalIgnoreCase)))
            {
                return path;
            }
        }

        if (bold is not null)
        {
            return null;
        }

        foreach (var folder in Folders())
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }

            foreach (var name in FileNames)
            {
                try
                {
                    var found = Directory.EnumerateFiles(folder, name, SearchOption.AllDirectories).FirstOrDefault();
                    if (found is not null)
                    {
                        return found;
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A folder the player cannot read is one place fewer to look.
                }
            }
        }

        return null;
    }

    private static bool IsFontFile(string path) =>
        File.Exists(path) && Path.GetExtension(path).ToLowerInvariant() is ".ttf" or ".otf" or ".ttc";

    // fontconfig answers with its best match, which may be another family; any TrueType file will do.
    private static string? FromFontconfig(string pattern)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 && output.Result.Trim() is { Length: > 0 } path ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this system: the folders below are searched instead.
            return null;
        }
    }

    private static IEnumerable<string> Folders()
    {
        if (OperatingSystem.IsWindows())
        {
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield break;
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts";
            yield return "/Library/Fonts";
            yield return Path.Combine(home, "Library", "Fonts");
            yield break;
        }

        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        yield return Path.Combine(home, ".local", "share", "fonts");
        yield return Path.Combine(home, ".fonts");
    }
}
