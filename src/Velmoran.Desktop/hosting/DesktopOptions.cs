namespace Velmoran.Desktop;

/// <summary>How the window is started, from the command line.</summary>
public sealed class DesktopOptions
{
    /// <summary>Seat 0 plays by itself.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Starts at once in the saved single-player game, else in a new one.</summary>
    public bool Continue { get; init; }

    /// <summary>Game seconds per real second.</summary>
    public float ClockSpeed { get; init; } = 1f;

    /// <summary>The window's first client size in pixels.</summary>
    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    /// <summary>Whether the command line named the window's size, which then wins over the game's full-screen request.</summary>
    public bool WindowGiven { get; init; }

    /// <summary>Where F12 saves screenshots; null for the data folder's "screenshots".</summary>
    public string? ScreenshotDirectory { get; init; }

    /// <summary>Frames to measure before the window closes and prints its figures; 0 plays normally.</summary>
    public int BenchFrames { get; init; }

    /// <summary>Which frames the frame benchmark measures: those of play (from the first turn) or those of the first deal on.</summary>
    public BenchPart BenchDuring { get; init; } = BenchPart.Play;

    /// <summary>The cards' motion in this window, winning over the player's setting without changing it; null follows the setting.</summary>
    public Velmoran.Game.CardMotion? CardMotion { get; init; }

    /// <summary>Whether a frame is presented at the display's refresh (vertical sync); off with --no-vsync, and while the frame rate is measured.</summary>
    public bool VerticalSync { get; init; } = true;

    /// <summary>The screen the window is left on while its processor time is measured; <see cref="IdleScreen.None"/> plays normally.</summary>
    public IdleScreen BenchIdle { get; init; }

    /// <summary>For the smoke test: a file rewritten a few times a second with where the widgets and seat 0's cards are.</summary>
    public string? SmokeFile { get; init; }

    /// <summary>The name the window goes to a multiplayer table under by itself; null plays normally.</summary>
    public string? FindCrew { get; init; }

    /// <summary>The name to go to a shared table under by itself (--share-table), or null.</summary>
    public string? ShareTable { get; init; }

    /// <summary>With <see cref="ShareTable"/>: the turn of its own at which it drops its connection and rejoins; 0 never.</summary>
    public int DropAtTurn { get; init; }

    /// <summary>A state of the single-player table on whose every entry a screenshot is saved; null: none.</summary>
    public int? ScreenshotAtState { get; init; }

    /// <summary>The run's table seed; null draws one.</summary>
    public ulong? Seed { get; init; }
}

/// <summary>The part of a game the frame benchmark measures.</summary>
public enum BenchPart
{
    /// <summary>From the first turn on, every seat holding its cards.</summary>
    Play,

    /// <summary>From the moment the first deal begins, the cards flying out to the seats.</summary>
    Deal,
}
