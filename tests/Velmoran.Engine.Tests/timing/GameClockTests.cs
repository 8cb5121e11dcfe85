/*
 * Checks how the scene clock's speed scales the time that components see. Frame runs one frame of
 * a given real length and Take hands over the lines logged since the last Take, so the tests
 * compare exact log text: Invoker stamps its calls with game time, Probe writes the duration its
 * Update received.
 */
namespace Velmoran.Engine.Tests;

public sealed class GameClockTests
{
    // Four frames of a quarter second each; a call waits one game second.
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(1f, 4)]
    [InlineData(2f, 2)]
    public void Speed_scales_game_time_delayed_calls_and_the_duration_given_to_Update(float speed, int callFrame)
    {
        var s = new LoggedScene();
        s.Scene.CreateObject("p").AddComponent<Probe>();
        var x = s.Scene.CreateObject("x").AddComponent<Invoker>();
        s.Frame(0.25f);
        s.Take();
        var start = s.Scene.Clock.Time;
        s.Scene.Clock.Speed = speed;
        x.Invoke("a", 1f);

        for (var frame = 1; frame <= 4; frame++)
        {
            s.Frame(0.25f);
            // At speed 2 a frame adds 0.5, so the call falls due in frame 2 and its line comes
            // before that frame's Update. A callFrame of 0 matches no frame, as counting starts at
            // 1.
            var call = frame == callFrame ? $"x.a@{start + 1:R} " : "";
            Assert.Equal($"{call}p.Update({0.25f * speed})", s.Take());
        }

        Assert.Equal(start + speed, s.Scene.Clock.Time, 6);
        Assert.Equal(0.25f * speed, s.Scene.Clock.DeltaTime);
    }

    [Fact]
    public void A_waiting_call_resumes_counting_where_it_stood_when_the_clock_restarts()
    {
        var s = new LoggedScene();
        var x = s.Scene.CreateObject("x").AddComponent<Invoker>();
        x.Invoke("a", 1f);
        s.Frame(0.25f);
        s.Frame(0.25f);

        s.Scene.Clock.Speed = 0f;
        for (var i = 0; i < 100; i++)
        {
            s.Frame(0.25f);
        }

        Assert.Equal(0.5, s.Scene.Clock.Time);
        Assert.True(x.IsInvoking());

        // Half a second of the wait is left, and one frame of 0.25 at speed 2 covers exactly that.
        s.Scene.Clock.Speed = 2f;
        s.Frame(0.25f);
        Assert.Equal("x.a@1", s.Take());
    }
}
