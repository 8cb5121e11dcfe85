namespace Velmoran.Engine.Tests;

/// <summary>A component that claims a fixed number of idle frames and keeps what it was asked about and advanced by.</summary>
internal sealed class IdleCounter : Component, IIdleFrames
{
    public int Idle { get; set; }

    public List<(float DeltaTime, int Limit)> Asked { get; } = [];

    public List<(int Frames, float DeltaTime)> Advanced { get; } = [];

    public List<float> Updated { get; } = [];

    int IIdleFrames.IdleFrames(float deltaTime, int limit)
    {
        Asked.Add((deltaTime, limit));
        return Idle;
    }

    void IIdleFrames.AdvanceIdleFrames(int frames, float deltaTime) => Advanced.Add((frames, deltaTime));

    protected internal override void Update(float deltaTime) => Updated.Add(deltaTime);
}
