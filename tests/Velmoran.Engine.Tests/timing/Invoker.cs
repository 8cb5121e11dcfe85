namespace Velmoran.Engine.Tests;

/// <summary>A component whose methods, called by name, write their name and the game time of the call.</summary>
internal sealed class Invoker : Component
{
    public int Steps { get; private set; }

    public void a() => Write(nameof(a));

    public void b() => Write(nameof(b));

    public void c() => Write(nameof(c));

    /// <summary>Makes one call that is due at once and one that is due later.</summary>
    public void chain()
    {
        Write(nameof(chain));
        Invoke(nameof(b), 0f);
        Invoke(nameof(c), 0.5f);
    }

    public void cancel()
    {
        Write(nameof(cancel));
        CancelInvoke();
    }

    public int step()
    {
        Write(nameof(step));
        return ++Steps;
    }

    public void faster() => Scene.Clock.Speed = 1.5f;

    public void withArgument(int n) => Write($"{nameof(withArgument)}{n}");

    private void hidden() => Write(nameof(hidden));

    private void Write(string what) => Platform.Log.Write($"{Name}.{what}@{Scene.Clock.Time:R}");
}
