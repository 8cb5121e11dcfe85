using System.Globalization;
using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Desktop;

/// <summary>
/// The art folder's list of picture sizes in layout units, one "name width height" a line, for pictures
/// whose screens give no size of their own.
/// </summary>
public static class PictureManifest
{
    public const string FileName = "manifest.txt";

    /// <summary>The sizes by name; a missing file gives none, a bad line is skipped and said once.</summary>
    public static Dictionary<string, Vector2> Read(string path, ILog log)
    {
        var sizes = new Dictionary<string, Vector2>(StringComparer.Ordinal);
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (FileNotFoundException)
        {
            return sizes;
        }
        catch (DirectoryNotFoundException)
        {
            return sizes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"picture sizes: {path} cannot be read ({e.Message}); pictures are drawn at their screens' sizes");
            return sizes;
        }

        var bad = 0;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 3
                && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
                && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var h)
                && w > 0 && h > 0)
            {
                sizes[parts[0]] = new Vector2(w, h);
            }
            else
            {
                bad++;
            }
        }

        if (bad > 0)
        {
            log.Write($"picture sizes: {bad} line(s) of {path} are not \"name width height\" and were skipped");
        }

        return sizes;
    }
}
