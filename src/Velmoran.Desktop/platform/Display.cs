using Microsoft.Xna.Framework.Graphics;
using Velmoran.Engine;

namespace Velmoran.Desktop;

/// <summary>Whether there is a display to open the window on, and how to say there is none.</summary>
public static class Display
{
    /// <summary>The one line the game exits with when it cannot open its window.</summary>
    public static string Message(string reason) => $"Velmoran Rummy needs a display: {reason}";

    /// <summary>Why no display can be reached on this system, or null when one may be.</summary>
    public static string? Missing()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return null;
        }

        var driver = EnvironmentSettings.Read("SDL_VIDEODRIVER");
        if (Unusable(driver) is { } unusable)
        {
            return unusable;
        }

        var x11 = EnvironmentSettings.Read("DISPLAY") is not null;
        var wayland = EnvironmentSettings.Read("WAYLAND_DISPLAY") is not null;
        return x11 || wayland ? null : "neither DISPLAY nor WAYLAND_DISPLAY is set (start it from a desktop session, or under xvfb-run)";
    }

    /// <summary>Whether only an X display is named, and SDL's driver is not chosen by the environment.</summary>
    public static bool OnlyX11() =>
        !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()
        && EnvironmentSettings.Read("DISPLAY") is not null
        && EnvironmentSettings.Read("WAYLAND_DISPLAY") is null
        && EnvironmentSettings.Read("SDL_VIDEODRIVER") is null;

    /// <summary>Why a video driver SDL names draws nothing anyone sees, or null for a real one.</summary>
    public static string? Unusable(string? driver) =>
        driver?.Trim().ToLowerInvariant() is "offscreen" or "dummy" or "evdev"
            ? $"SDL's video driver is \"{driver}\", which draws off screen"
            : null;

    /// <summary>SDL's reason for a failed start where it gives one, else the exception's.</summary>
    public static string Reason(Exception e)
    {
        var sdl = Sdl.LastError().Trim();
        return sdl.Length > 0 ? sdl : (e.InnerException ?? e).Message.Trim();
    }

    /// <summary>Whether an exception out of the window's start means no window could be opened.</summary>
    public static bool IsWindowFailure(Exception e) =>
        e is NoSuitableGraphicsDeviceException
        || (e is InvalidOperationException or PlatformNotSupportedException && e.StackTrace?.Contains("Sdl", StringComparison.OrdinalIgnoreCase) == true);
}
