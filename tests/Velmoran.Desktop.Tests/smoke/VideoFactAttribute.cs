namespace Velmoran.Desktop.Tests;

/// <summary>A test that plays the tutorial video: skipped, saying why, where ffmpeg or the window test's tools are missing.</summary>
public sealed class VideoFactAttribute : FactAttribute
{
    public VideoFactAttribute(bool window = true)
    {
        string[] tools = window ? ["ffmpeg", "ffprobe", "Xvfb", "xdotool"] : ["ffmpeg", "ffprobe"];
        var missing = tools.Where(tool => Tools.Find(tool) is null).ToArray();
        if (missing.Length > 0)
        {
            Skip = $"the video test needs {string.Join(" and ", missing)} (scripts/test.sh installs ffmpeg, xvfb, xauth, xdotool, imagemagick, libgl1-mesa-dri and fonts-dejavu-core as root)";
        }
    }
}
