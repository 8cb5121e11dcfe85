namespace Velmoran.Desktop.Tests;

/// <summary>
/// The tests that open the game in a window, in three lines of about equal length that run beside one
/// another: each line's tests run one after another, each window on an Xvfb screen of its own. A window
/// draws only the frames that change, so three at once leave the machine room to play in real time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";

    public const string Second = "window, second line";

    public const string Third = "window, third line";
}

[CollectionDefinition(WindowCollection.Second)]
public sealed class SecondWindowCollection;

[CollectionDefinition(WindowCollection.Third)]
public sealed class ThirdWindowCollection;
