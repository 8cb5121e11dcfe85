/*
 * Feeds ffprobe JSON to VideoInfo.Parse and compares a one-line summary of the result, or the
 * problem text when Parse returns null.
 */
namespace Velmoran.Desktop.Tests;

/// <summary>What the window's video player makes of ffprobe's answer.</summary>
public class VideoInfoTests
{
    /// <summary>
    /// 30000/1001 is 29.97003, which rounds to 29.97. An absent duration reads as 0 seconds, while
    /// an absent picture or a 0/0 rate gives no info at all. The order of the streams does not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData("""{"streams":[{"codec_type":"video","width":1280,"height":720,"avg_frame_rate":"30/1"},{"codec_type":"audio","avg_frame_rate":"0/0"}],"format":{"duration":"50.767000"}}""", "1280x720 30 50.767 True")]
    [InlineData("""{"streams":[{"codec_type":"audio"},{"codec_type":"video","width":640,"height":360,"avg_frame_rate":"30000/1001"}],"format":{}}""", "640x360 29.97 0 True")]
    [InlineData("""{"streams":[{"codec_type":"video","width":320,"height":240,"avg_frame_rate":"25/1"}],"format":{"duration":"3.0"}}""", "320x240 25 3 False")]
    [InlineData("""{"streams":[{"codec_type":"audio"}],"format":{"duration":"3.0"}}""", "the file has no picture")]
    [InlineData("""{"streams":[{"codec_type":"video","width":320,"height":240,"avg_frame_rate":"0/0"}]}""", "the file's picture has no size or no frame rate")]
    [InlineData("""not json""", "ffprobe's answer is not understood")]
    public void The_size_rate_length_and_sound_are_read_from_ffprobe_s_answer(string json, string expected)
    {
        var info = VideoInfo.Parse(json, out var problem);
        // Invariant formatting keeps the decimal point under any culture.
        var said = info is null ? problem! : FormattableString.Invariant($"{info.Width}x{info.Height} {Math.Round(info.FramesPerSecond, 2)} {info.Seconds} {info.HasSound}");
        // Only the start is compared, so a problem may go on with details.
        Assert.StartsWith(expected, said, StringComparison.Ordinal);
    }
}
