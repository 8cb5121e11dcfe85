namespace Velmoran.Engine.Tests;

/// <summary>
/// A turn timer: counts its period down by each frame's duration and, when it runs out, writes the
/// time, winds itself up again and asks for an echo a little later. Between run-outs its frames can be skipped.
/// </summary>
internal sealed class CountdownTimer : Component, IIdleFrames
{
    private float _left;

    public float Period { get; set; } = 0.7f;

    public void echo() => Platform.Log.Write($"{Name}.echo@{Scene.Clock.Time:R}");

    int IIdleFrames.IdleFrames(float deltaTime, int limit)
    {
        if (deltaTime <= 0)
        {
            return limit;
        }

        var t = _left;
        for (var frames = 0; frames < limit; frames++)
        {
            t -= deltaTime;
            if (t < 0)
            {
                return frames;
            }
        }

        return limit;
    }

    void IIdleFrames.AdvanceIdleFrames(int frames, float deltaTime)
    {
        for (var i = 0; i < frames; i++)
        {
            _left -= deltaTime;
        }
    }

    protected internal override void Start() => _left = Period;

    protected internal override void Update(float deltaTime)
    {
        _left -= deltaTime;
        if (_left < 0)
        {
            Platform.Log.Write($"{Name}.timeout@{Scene.Clock.Time:R}");
            _left += Period;
            Invoke(nameof(echo), 0.3f);
        }
    }
}
