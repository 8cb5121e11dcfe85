/*
 * Drives FramePacer with made-up clock readings in ticks, so no test waits for real time. Due
 * takes a reading and returns the frames to run now; UntilDue then tells the wait that was left at
 * that reading.
 */
namespace Velmoran.Desktop.Tests;

public class FramePacerTests
{
    private static readonly long Frame = VelmoranGame.FrameTime.Ticks;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Read_at_any_moments_the_frames_due_keep_up_with_the_wall_clock(int seed)
    {
        var pacer = new FramePacer(VelmoranGame.FrameTime);
        var random = new Random(seed);
        var now = 1_000_000L;
        var frames = pacer.Due(now);
        Assert.Equal(1, frames);
        for (var i = 0; i < 2000; i++)
        {
            // Readings from a tenth of a frame to just under six frames apart, as a busy machine makes them.
            now += random.NextInt64(Frame / 10, Frame * 6);
            frames += pacer.Due(now);
            Assert.InRange(pacer.UntilDue.Ticks, 1, Frame);
        }

        // The first frame, then one for every whole frame length since the first reading.
        Assert.Equal(1 + ((now - 1_000_000L) / Frame), frames);
    }

    [Fact]
    public void More_than_half_a_second_behind_the_frames_are_not_caught_up()
    {
        var pacer = new FramePacer(VelmoranGame.FrameTime);
        _ = pacer.Due(0);
        // The gap yields 30 frames and the rest are dropped, not kept for later: one tick on
        // nothing is due, and one frame length on just one is.
        Assert.Equal(30, pacer.Due(TimeSpan.FromSeconds(5).Ticks));
        Assert.Equal(0, pacer.Due(TimeSpan.FromSeconds(5).Ticks + 1));
        Assert.Equal(1, pacer.Due(TimeSpan.FromSeconds(5).Ticks + Frame));
    }

    [Fact]
    public void Until_a_frame_is_due_none_is_given_and_the_wait_is_what_is_left()
    {
        var pacer = new FramePacer(VelmoranGame.FrameTime);
        _ = pacer.Due(0);
        Assert.Equal(VelmoranGame.FrameTime, pacer.UntilDue);
        Assert.Equal(0, pacer.Due(Frame / 4));
        Assert.Equal(Frame - (Frame / 4), pacer.UntilDue.Ticks);
        Assert.Equal(1, pacer.Due(Frame + 1));
        // The last reading came one tick late, and that tick is taken off the next wait, so
        // lateness does not add up.
        Assert.Equal(Frame - 1, pacer.UntilDue.Ticks);
    }
}
