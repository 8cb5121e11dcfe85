namespace Velmoran.Engine.Tests;

/// <summary>A component with nothing to do each frame but a Start that writes when it ran.</summary>
internal sealed class Starter : Component
{
    protected internal override void Start() => Platform.Log.Write($"{Name}.Start@{Scene.Clock.Time:R}");
}
