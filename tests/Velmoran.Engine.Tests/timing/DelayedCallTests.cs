namespace Velmoran.Engine.Tests;

public sealed class DelayedCallTests
{
    [Fact]
    public void Calls_run_in_due_time_order_and_ties_in_the_order_they_were_made()
    {
        var s = new LoggedScene();
        var x = s.Scene.CreateObject("x").AddComponent<Invoker>();
        var y = s.Scene.CreateObject("y").AddComponent<Invoker>();

        x.Invoke("c", 1f);
        y.Invoke("a", 0.5f);
        y.Invoke("b", 1f);
        x.Invoke("a", 1f);
        x.Invoke("b", 0.75f);
        for (var i = 0; i < 6; i++)
        {
            s.Frame(0.25f);
        }

        // Three calls are due at 1 s and run as they were made: x.c, y.b, x.a. Neither the
        // component nor the method name affects the order.
        Assert.Equal("y.a@0.5 x.b@0.75 x.c@1 y.b@1 x.a@1", s.Take());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_call_without_delay_runs_on_the_next_frame(float delay)
    {
        var s = new LoggedScene();
        var x = s.Scene.CreateObject("x").AddComponent<Invoker>();
        s.Frame(0.25f);

        x.Invoke("a", delay);
        // Even a zero or negative delay does not run the method inside Invoke; the log is still
        // empty here.
        Assert.Equal("", s.Take());

        s.Frame(0.25f);
        // A second frame shows that the call runs once and is not repeated.
        s.Frame(0.25f);
        Assert.Equal("x.a@0.5", s.Take());
    }

    [Fact]
    public void A_call_made_by_a_call_runs_in_the_same_frame_when_it_is_already_due()
    {
        var s = new LoggedScene();
        var x = s.Scene.CreateObject("x").AddComponent<Invoker>();
        x.Invoke("chain", 0.5f);
        x.Invoke("a", 0.5f);

        s.Frame(0.25f);
        s.Frame(0.25f);
        // The chain call queues b, already due, behind x.a, which was made earlier, so b runs last
        // in this frame. It also queues c, which follows at 1 s.
        Assert.Equal("x.chain@0.5 x.a@0.5 x.b@0.5", s.Take());

        s.Frame(0.25f);
        s.Frame(0.25f);
        Assert.Equal("x.c@1", s.Take());
    }

    [Fact]
    public void CancelInvoke_drops_the_waiting_calls_of_that_component_only()
    {
        var s = new LoggedScene();
        var x = s.Scene.CreateObject("x").AddComponent<Invoker>();
        var y = s.Scene.CreateObject("y").AddComponent<Invoker>();
        x.Invoke("a", 0.25f);
        y.Invoke("a", 0.5f);
        x.Invoke("b", 0.5f);
        Assert.True(x.IsInvoking());

        x.CancelInvoke();
        Assert.False(x.IsInvoking());
        Assert.True(y.IsInvoking());
        // The earliest call was x's at 0.25 s; with it gone, the next due time must move to y's
        // 0.5 s.
        Assert.Equal(0.5, s.Scene.Scheduler.NextDue);

        // Cancelling drops only what was waiting then, so a call made afterwards still runs.
        x.Invoke("c", 0.75f);
        for (var i = 0; i < 4; i++)
        {
            s.Frame(0.25f);
        }

        Assert.Equal("y.a@0.5 x.c@0.75", s.Take());
        Assert.Null(s.Scene.Scheduler.NextDue);
    }

    [Fact]
    public void A_call_that_cancels_drops_the_calls_of_its_component_due_later_in_the_same_frame()
    {
        var s = new LoggedScene();
        var x = s.Scene.CreateObject("x").AddComponent<Invoker>();
        var y = s.Scene.CreateObject("y").AddComponent<Invoker>();
        x.Invoke("c", 0.25f);
        x.Invoke("cancel", 0.5f);
        y.Invoke("a", 0.5f);
        // Due at the same time as the cancel but made after it, so it is dropped, while y's call
        // between them still runs. The c call had already run at 0.25 s.
        x.Invoke("a", 0.5f);
        x.Invoke("b", 0.75f);
        for (var i = 0; i < 4; i++)
        {
            s.Frame(0.25f);
        }

        Assert.Equal("x.c@0.25 x.cancel@0.5 y.a@0.5", s.Take());
    }

    [Fact]
    public void IsInvoking_holds_while_any_call_of_the_component_waits()
    {
        var s = new LoggedScene();
        var x = s.Scene.CreateObject("x").AddComponent<Invoker>();
        Assert.False(x.IsInvoking());

        x.Invoke("a", 0.25f);
        x.Invoke("b", 0.5f);
        // Only a has run by now; b still waits, so the component must still report true.
        s.Frame(0.25f);
        Assert.True(x.IsInvoking());

        s.Frame(0.25f);
        Assert.False(x.IsInvoking());
        Assert.Equal("x.a@0.25 x.b@0.5", s.Take());
    }

    [Theory]
    [InlineData("step")]
    [InlineData("hidden")]
    [InlineData("a")]
    public void Parameterless_methods_are_called_by_name_whatever_their_result_or_access(string method)
    {
        var s = new LoggedScene();
        var x = s.Scene.CreateObject("x").AddComponent<Invoker>();

        x.Invoke(method, 0.25f);
        // A second call of the same name does not replace the first; both run, each at its own
        // time.
        x.Invoke(method, 0.5f);
        s.Frame(0.25f);
        s.Frame(0.25f);

        Assert.Equal($"x.{method}@0.25 x.{method}@0.5", s.Take());
        Assert.Equal(method == "step" ? 2 : 0, x.Steps);
    }

    /// <summary>
    /// Names are matched by case: "a" can be called in the test above, "A" cannot.
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("withArgument")]
    [InlineData("A")]
    public void A_name_with_no_parameterless_method_throws_and_schedules_nothing(string method)
    {
        var s = new LoggedScene();
        var x = s.Scene.CreateObject("x").AddComponent<Invoker>();

        // The name is checked when Invoke is called, so the error reaches the caller and not a
        // later frame.
        var thrown = Assert.Throws<MissingMethodException>(() => x.Invoke(method, 0f));

        Assert.Contains(method, thrown.Message, StringComparison.Ordinal);
        Assert.False(x.IsInvoking());
        Assert.Null(s.Scene.Scheduler.NextDue);
    }
}
