namespace Velmoran.Engine.Tests;

/// <summary>Writes every hook the scene delivers to it, with the frame duration for Update.</summary>
internal sealed class Probe : Component
{
    protected internal override void Awake() => Write("Awake");

    protected internal override void OnEnable() => Write("OnEnable");

    protected internal override void Start() => Write("Start");

    protected internal override void Update(float deltaTime) => Write($"Update({deltaTime})");

    protected internal override void OnDisable() => Write("OnDisable");

    private void Write(string hook) => Platform.Log.Write($"{Name}.{hook}");
}
