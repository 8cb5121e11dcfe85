namespace Velmoran.Desktop.Tests;

/// <summary>The tests that open the game in a window run one after another: each draws with Mesa's software OpenGL and plays in real time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
