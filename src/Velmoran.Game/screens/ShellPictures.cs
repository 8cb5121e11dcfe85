using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The pictures of the menus and the table's furniture, by the names the window's pictures are made
/// under, each at the size it is drawn in the layout frame. Buttons name only "button": the window
/// shows its hover, pressed and disabled looks itself.
/// </summary>
public static class ShellPictures
{
    public static readonly Picture MenuBackground = new("menu-bg", 1920, 1080);
    public static readonly Picture Logo = new("logo", 880, 260);
    public static readonly Picture Panel = new("panel", 600, 400);
    public static readonly Picture Button = new("button", 360, 72);
    public static readonly Picture SidePanel = new("side-panel", 600, 1080);
    public static readonly Picture HamburgerIcon = new("hamburger", 96, 96);
    public static readonly Picture Table = new("table", 1920, 1080);
    public static readonly Picture Nameplate = new("nameplate", 240, 48);
    public static readonly Picture DiscardArea = new("discard-area", 100, 132);

    /// <summary>The look of an achievement not yet reached.</summary>
    public static readonly Picture AchievementLocked = new("acv-locked", 180, 180);

    /// <summary>The three level pictures of achievement picture set 1 to 8: "acv3-1" to "acv3-3" for set 3.</summary>
    public static Picture[] Achievement(int set) =>
        [.. Enumerable.Range(1, 3).Select(level => new Picture($"acv{set}-{level}", 180, 180))];

    /// <summary>The finishes of the three achievement levels.</summary>
    public static Material[] Finishes() => [new("bronze"), new("silver"), new("gold")];
}
