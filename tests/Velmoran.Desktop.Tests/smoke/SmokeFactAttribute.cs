namespace Velmoran.Desktop.Tests;

/// <summary>A test in a real window under Xvfb: skipped, saying why, where Xvfb or xdotool is not installed.</summary>
public sealed class SmokeFactAttribute : FactAttribute
{
    public SmokeFactAttribute()
    {
        var missing = new[] { "Xvfb", "xdotool" }.Where(tool => Tools.Find(tool) is null).ToArray();
        if (missing.Length > 0)
        {
            Skip = $"the window test needs {string.Join(" and ", missing)} (scripts/test.sh installs xvfb, xauth, xdotool, imagemagick, libgl1-mesa-dri and fonts-dejavu-core as root)";
        }
    }
}
