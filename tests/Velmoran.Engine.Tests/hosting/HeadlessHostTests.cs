/*
 * Checks that a HeadlessHost can jump over frames in which nothing happens and still play the same
 * game. The short tests build a LoggedScene, run one ordinary frame with Step, arrange what is
 * waiting and then call StepToNextEvent, which returns the number of frames skipped and runs the
 * one after them. Frames and Clock.Time must come out as if none had been skipped, hence the
 * recurring skipped + 2: the first Step, the skipped frames and the frame run at the end. The last
 * test compares two whole games, one stepped and one skipped.
 */
namespace Velmoran.Engine.Tests;

public sealed class HeadlessHostTests
{
    // Frames of a quarter second; the call is made at 0.25 s, after the first frame.
    [Theory]
    [InlineData(1f, 3, "x.a@1.25")]
    [InlineData(0.3f, 1, "x.a@0.75")]
    [InlineData(0.25f, 0, "x.a@0.5")]
    [InlineData(0f, 0, "x.a@0.5")]
    public void StepToNextEvent_skips_the_idle_frames_and_runs_the_frame_the_call_is_due_in(float delay, int skipped, string expected)
    {
        var s = new LoggedScene();
        var host = new HeadlessHost(s.Scene, 0.25f);
        var x = s.Scene.CreateObject("x").AddComponent<Invoker>();
        host.Step();
        x.Invoke("a", delay);

        // IdleFrames only counts: asking it first must leave StepToNextEvent the same frames to
        // skip. With a delay of 0.3 the call is due at 0.55, so the frame at 0.5 is idle and the
        // one at 0.75 runs it.
        Assert.Equal(skipped, host.IdleFrames());
        Assert.Equal(skipped, host.StepToNextEvent());

        Assert.Equal(expected, s.Take());
        Assert.Equal(skipped + 2, host.Frames);
    }

    [Fact]
    public void With_nothing_waiting_the_most_frames_are_skipped_at_once()
    {
        var s = new LoggedScene();
        var host = new HeadlessHost(s.Scene, 0.25f);
        s.Scene.CreateObject("x").AddComponent<Invoker>();
        host.Step();

        // No call is due and no component limits the count, so MaxSkip alone bounds the jump.
        Assert.Equal(HeadlessHost.MaxSkip, host.StepToNextEvent());
        Assert.Equal(HeadlessHost.MaxSkip + 2, host.Frames);
        Assert.Equal((HeadlessHost.MaxSkip + 2) * 0.25, s.Scene.Clock.Time);
    }

    /// <summary>
    /// The call is due at 1.25, which leaves three idle frames but for the probe. While the probe
    /// runs the count is 0, and the frame at 0.5 writes just its Update; disabled, or on an
    /// inactive object, it no longer holds the host back.
    /// </summary>
    [Theory]
    [InlineData("active", 0)]
    [InlineData("disabled", 3)]
    [InlineData("inactive", 3)]
    public void A_per_frame_hook_that_cannot_be_skipped_stops_skipping_while_it_runs(string state, int idle)
    {
        var s = new LoggedScene();
        var host = new HeadlessHost(s.Scene, 0.25f);
        var x = s.Scene.CreateObject("x").AddComponent<Invoker>();
        var probe = s.Scene.CreateObject("p").AddComponent<Probe>();
        host.Step();
        x.Invoke("a", 1f);
        if (state == "disabled")
        {
            probe.Enabled = false;
        }
        else if (state == "inactive")
        {
            probe.GameObject.SetActive(false);
        }

        // Drops what the first frame wrote, so the last assertion sees only the frame run by
        // StepToNextEvent.
        s.Take();
        Assert.Equal(idle, host.IdleFrames());
        Assert.Equal(idle, host.StepToNextEvent());
        Assert.Equal(idle == 0 ? "p.Update(0.25)" : "x.a@1.25", s.Take());
    }

    // A frame runs between making the starter and bringing it to life, so the scene has looked and found no Start due.
    [Theory]
    [InlineData("added")]
    [InlineData("object switched on")]
    [InlineData("parent switched on")]
    [InlineData("enabled")]
    [InlineData("moved out of a switched-off parent")]
    public void A_component_waiting_for_its_first_frame_is_not_skipped_over(string how)
    {
        var s = new LoggedScene();
        var host = new HeadlessHost(s.Scene, 0.25f);
        // Limits the count to 10, a known number that shows the host was free to skip before the
        // starter came to life.
        s.Scene.CreateObject("counter").AddComponent<IdleCounter>().Idle = 10;
        var parent = s.Scene.CreateObject("parent");
        var starter = how == "added" ? null : s.Scene.CreateObject("starter", parent).AddComponent<Starter>();
        // Keeps the starter from having its Start in the first frame, through its own switches or
        // its parent's; in the "added" case it does not exist yet.
        switch (how)
        {
            case "object switched on":
                starter!.GameObject.SetActive(false);
                break;
            case "enabled":
                starter!.Enabled = false;
                break;
            case "parent switched on" or "moved out of a switched-off parent":
                parent.SetActive(false);
                break;
        }

        host.Step();
        Assert.Equal(10, host.IdleFrames());
        switch (how)
        {
            case "added":
                s.Scene.CreateObject("starter").AddComponent<Starter>();
                break;
            case "object switched on":
                starter!.GameObject.SetActive(true);
                break;
            case "parent switched on":
                parent.SetActive(true);
                break;
            case "enabled":
                starter!.Enabled = true;
                break;
            case "moved out of a switched-off parent":
                starter!.GameObject.SetParent(null);
                break;
        }

        // Start is now due in the very next frame, at 0.5. Skipping the counter's ten frames first
        // would run it at 3.
        Assert.Equal(0, host.IdleFrames());
        Assert.Equal(0, host.StepToNextEvent());
        Assert.Equal("starter.Start@0.5", s.Take());
    }

    // Speed 2 and frames of a quarter second: each frame is half a game second. The second counter claims 7 frames.
    [Theory]
    [InlineData(5, 10f, 5)]
    [InlineData(9, 10f, 7)]
    [InlineData(5, 2f, 3)]
    [InlineData(0, 10f, 0)]
    public void Idle_frame_components_are_asked_with_the_scaled_frame_and_advanced_by_the_skipped_frames(int idle, float delay, int skipped)
    {
        var s = new LoggedScene();
        var host = new HeadlessHost(s.Scene, 0.25f);
        var first = s.Scene.CreateObject("first").AddComponent<IdleCounter>();
        var second = s.Scene.CreateObject("second").AddComponent<IdleCounter>();
        var disabled = s.Scene.CreateObject("disabled").AddComponent<IdleCounter>();
        var x = s.Scene.CreateObject("x").AddComponent<Invoker>();
        s.Scene.Clock.Speed = 2f;
        host.Step();
        (first.Idle, second.Idle) = (idle, 7);
        // Its Idle is still 0, so if the host asked it after this, the count would drop to 0 too.
        disabled.Enabled = false;
        x.Invoke("a", delay);

        // The smallest claim wins. The clock stands at 0.5 after the first frame, so a delay of 2
        // is due at 2.5 and leaves the frames at 1, 1.5 and 2: three, though the counters claim 5
        // and 7.
        Assert.Equal(skipped, host.StepToNextEvent());

        Assert.NotEmpty(first.Asked);
        Assert.All(first.Asked.Concat(second.Asked), asked => Assert.Equal(0.5f, asked.DeltaTime));
        // IdleCounter answers with its Idle whatever the limit, so the host has to cut a larger
        // answer down itself.
        Assert.All(first.Asked.Concat(second.Asked), asked => Assert.True(asked.Limit >= skipped, $"limit {asked.Limit}"));
        // Calls that advance by 0 frames are tolerated; otherwise both enabled counters must be
        // advanced once, by the agreed count and not by their own claims.
        var advanced = first.Advanced.Concat(second.Advanced).Where(a => a.Frames > 0).ToList();
        Assert.Equal(skipped == 0 ? [] : [(skipped, 0.5f), (skipped, 0.5f)], advanced);
        Assert.Equal([0.5f, 0.5f], first.Updated);
        Assert.Empty(disabled.Asked);
        Assert.Empty(disabled.Advanced);
        Assert.Equal(skipped + 2, host.Frames);
        Assert.Equal((skipped + 2) * 0.5, s.Scene.Clock.Time);
    }

    [Fact]
    public void Skipping_idle_frames_plays_the_same_game_as_stepping_every_frame()
    {
        const int events = 24;
        var (stepped, steppedHost) = BuildTimerGame();
        // The frame limit ends the loop if the game falls silent, so the test fails instead of
        // hanging.
        while (stepped.Lines.Count < events && steppedHost.Frames < 100_000)
        {
            steppedHost.Step();
        }

        var (skipped, skippedHost) = BuildTimerGame();
        var calls = 0;
        while (skipped.Lines.Count < events && skippedHost.Frames < 100_000)
        {
            skippedHost.StepToNextEvent();
            calls++;
        }

        // One frame can write several lines, so a log may run past the 24 that are compared.
        Assert.Equal(stepped.Lines.Take(events), skipped.Lines.Take(events));
        // The match is exact because CountdownTimer takes skipped frames off one at a time, with
        // the same rounding as Update; a single multiplication could move a timeout to another
        // frame.
        Assert.Equal(steppedHost.Frames, skippedHost.Frames);
        Assert.Equal(stepped.Scene.Clock.Time, skipped.Scene.Clock.Time);
        // BuildTimerGame never asks for b itself, so this line shows that calls arising during
        // play were covered too.
        Assert.Contains(stepped.Lines, line => line.StartsWith("x.b@", StringComparison.Ordinal));
        // Keeps the test from passing without real skipping: a call must cover more than four
        // frames on average.
        Assert.True(calls * 4 < skippedHost.Frames, $"{calls} calls for {skippedHost.Frames} frames");
    }

    /// <summary>
    /// Builds the same game afresh for each way of playing, so the two runs share no state. The
    /// calls are made before the first frame and fall among the timer's run-outs and echoes.
    /// </summary>
    private static (LoggedScene Scene, HeadlessHost Host) BuildTimerGame()
    {
        var s = new LoggedScene();
        var host = new HeadlessHost(s.Scene);
        s.Scene.CreateObject("timer").AddComponent<CountdownTimer>();
        var x = s.Scene.CreateObject("x").AddComponent<Invoker>();
        x.Invoke("a", 0.5f);
        x.Invoke("chain", 1.1f);
        x.Invoke("faster", 2f);
        x.Invoke("a", 2.6f);
        // This call and the next have the same delay and fall due together, so the comparison
        // covers a tie as well.
        x.Invoke("step", 3.3f);
        x.Invoke("a", 3.3f);
        return (s, host);
    }
}
