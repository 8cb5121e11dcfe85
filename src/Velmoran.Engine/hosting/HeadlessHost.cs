using System.Numerics;

namespace Velmoran.Engine;

/// <summary>
/// Runs a scene with no window on a clock the caller moves. <see cref="Step"/> runs one frame;
/// <see cref="StepToNextEvent"/> lets idle frames go by cheaply and then runs the frame in which
/// something happens, so a simulated game does not tick through every sixtieth of a second. Both give
/// the same game: skipped frames repeat the clock's and the components' own arithmetic frame by frame.
/// </summary>
public sealed class HeadlessHost(Scene scene, float frameSeconds = 1f / 60f)
{
    /// <summary>The most frames skipped in one go, so a scene where nothing will ever happen still returns.</summary>
    public const int MaxSkip = 1 << 20;

    public Scene Scene { get; } = scene;

    public float FrameSeconds { get; } = frameSeconds;

    // The components the last IdleFrames asked, in order: when it answered above 0, every one that is active.
    private Asked[] _asked = [];
    private int _askedCount;

    /// <summary>Frames run or skipped since the host began.</summary>
    public long Frames { get; private set; }

    /// <summary>Runs one frame of <see cref="FrameSeconds"/> (or the given duration).</summary>
    public void Step(float? seconds = null)
    {
        Scene.RunFrame(seconds ?? FrameSeconds);
        Frames++;
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Skips the frames in which nothing would happen, then runs the next frame for real.</summary>
    /// <returns>The number of frames skipped.</returns>
    /// <summary>A tap (press and release without moving) at a layout position, handed out in one frame.</summary>
    public void Tap(Vector2 layout)
    {
        var px = Scene.Input.ToPixels(layout);
        Scene.Input.Move(px);
        Scene.Input.Down(px);
        Scene.Input.Up(px);
        Step();
    }

    /// <summary>
    /// A drag from one layout position to another: the press in one frame, <paramref name="moves"/> moves
    /// along the straight line in a frame each, and the release at the end in the last one.
    /// </summary>
    public void Drag(Vector2 fromLayout, Vector2 toLayout, int moves = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(moves, 1);
        var input = Scene.Input;
        input.Move(input.ToPixels(fromLayout));
        input.Down(input.ToPixels(fromLayout));
        Step();
        for (var i = 1; i <= moves; i++)
        {
            input.Move(input.ToPixels(Vector2.Lerp(fromLayout, toLayout, (float)i / moves)));
            Step();
        }

        input.Up(input.ToPixels(toLayout));
        Step();
    }

    /// <summary>A hotkey, handed out in one frame.</summary>
    public void PressKey(string key)
    {
        Scene.Input.Key(key);
        Step();
    }

    /// <summary>Typing into the focused text field, handed out in one frame.</summary>
    public void TypeText(string text)
    {
        Scene.Input.Type(text);
        Step();
    }

    public int StepToNextEvent()
    {
        var skip = IdleFrames();
        if (skip > 0)
        {
            SkipFrames(skip);
        }

        Step();
        return skip;
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames, skipping those in which nothing can happen as
    /// <see cref="StepToNextEvent"/> does, so the scene stands where as many single frames would leave it.
    /// </summary>
    public void RunFrames(int frames)
    {
        while (frames > 0)
        {
            var skip = Math.Min(IdleFrames(), frames);
            if (skip > 0)
            {
                SkipFrames(skip);
                frames -= skip;
            }

            if (frames > 0)
            {
                Step();
                frames--;
            }
        }
    }

    /// <summary>How many frames from now would pass without a delayed call or a component acting.</summary>
    public int IdleFrames()
    {
        // Start runs in a real frame, and a component without a per-frame hook is not among the updatable ones.
        if (Scene.HasStartDue || Scene.HasPendingInput)
        {
            return 0;
        }

        var dt = Scene.Clock.Scaled(FrameSeconds);
        var idle = FramesBeforeDue(dt);
        var updatable = Scene.UpdatableList;
        if (_asked.Length < updatable.Count)
        {
            _asked = new Asked[updatable.Count];
        }

        _askedCount = 0;
        for (var i = 0; i < updatable.Count && idle > 0; i++)
        {
            var c = updatable[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (!c.Started || c.IdleFramesCall is not { } idleFrames)
            {
                return 0;
            }

            // Mostly the same components as in the frame before: a reference written only when it differs
            // spares the collector's write barrier.
            ref var asked = ref _asked[_askedCount++];
            var advance = c.AdvanceIdleFramesCall!;
            if (!ReferenceEquals(asked.Advance, advance))
            {
                asked.Advance = advance;
            }

            idle = Math.Min(idle, idleFrames(dt, idle));
        }

        return idle;
    }

    /// <summary>Skips the frames an answer of <see cref="IdleFrames"/> just gave, with nothing run in between.</summary>
    private void SkipFrames(int frames)
    {
        Scene.Clock.AdvanceFrames(frames, FrameSeconds);

        // An answer above 0 asked every active component with a per-frame hook, each of them idle-aware.
        var dt = Scene.Clock.DeltaTime;
        for (var i = 0; i < _askedCount; i++)
        {
            _asked[i].Advance(frames, dt);
        }

        Frames += frames;
    }

    /// <summary>Frames that pass before the frame in which the earliest delayed call comes due.</summary>
    private int FramesBeforeDue(float dt)
    {
        if (Scene.Scheduler.NextDue is not { } due)
        {
            return MaxSkip;
        }

        if (dt <= 0)
        {
            return MaxSkip;
        }

        // The frame in which the call comes due runs for real; the frames before it can be skipped.
        return Math.Max(0, Scene.Clock.FramesUntil(due, dt, MaxSkip) - 1);
    }

    /// <summary>One asked component's advance; a struct, so that keeping it costs no element type check.</summary>
    private struct Asked
    {
        public Action<int, float> Advance;
    }
}
