/*
 * Turns the command line into the two paths the tool needs, or into the usage text when they are
 * incomplete.
 */
namespace Velmoran.Art;

/// <summary>The command line: the font file to letter the pictures with and the data folder to fill.</summary>
internal sealed record ArtOptions(string FontFile, string DataFolder)
{
    public const string Usage = "usage: Velmoran.Art --font FILE --out DATA-FOLDER";

    /// <summary>
    /// Both options are required, in either order; a repeated one takes its last value. On failure
    /// the options hold empty paths and must not be used. The problem text is set even on success,
    /// so go by the return value.
    /// </summary>
    public static bool TryParse(string[] args, out ArtOptions options, out string problem)
    {
        options = new ArtOptions("", "");
        problem = Usage;
        string? font = null;
        string? data = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // The next argument is taken as it stands, even if it looks like an option. As the
                // last argument, "--font" has no value and falls to the default, which refuses the
                // whole line.
                case "--font" when value is not null:
                    font = value;
                    i++;
                    break;
                case "--out" when value is not null:
                    data = value;
                    i++;
                    break;
                default:
                    return false;
            }
        }

        if (font is null || data is null)
        {
            return false;
        }

        options = new ArtOptions(font, data);
        return true;
    }
}
