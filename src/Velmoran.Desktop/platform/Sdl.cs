using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmoran.Desktop;

/// <summary>
/// The few calls into SDL that MonoGame does not offer: the mouse as SDL sees it, the clipboard, the
/// screen saver, the name of the video driver and a count of the window's own events. They go to the SDL library MonoGame ships and has
/// already loaded.
/// </summary>
internal static partial class Sdl
{
    private const string Library = "SDL2";

    // SDL_WINDOWEVENT: the window was shown, exposed, moved, resized, minimised, restored, entered, left,
    // focused or unfocused.
    private const uint WindowEventType = 0x200;

    private static int _windowEvents;

    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    [Flags]
    public enum MouseButtons : uint
    {
        None = 0,
        Left = 1,
        Middle = 2,
        Right = 4,
    }

    /// <summary>The pointer in window pixels from the top-left corner, and the buttons held.</summary>
    public static MouseButtons GetMouseState(out int x, out int y) => (MouseButtons)SDL_GetMouseState(out x, out y);

    /// <summary>The clipboard's text; empty when there is none.</summary>
    public static string ClipboardText()
    {
        var text = SDL_GetClipboardText();
        if (text == IntPtr.Zero)
        {
            return "";
        }

        try
        {
            return Marshal.PtrToStringUTF8(text) ?? "";
        }
        finally
        {
            SDL_free(text);
        }
    }

    /// <summary>Keeps the display from blanking or sleeping while the game runs.</summary>
    public static void DisableScreenSaver() => SDL_DisableScreenSaver();

    /// <summary>The video driver SDL runs on ("x11", "wayland", "offscreen" ...); null before SDL's video starts.</summary>
    public static string? CurrentVideoDriver() => Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver());

    /// <summary>SDL's own word on its last failure; empty when it has none.</summary>
    public static string LastError() => Marshal.PtrToStringUTF8(SDL_GetError()) ?? "";

    /// <summary>Sets one of SDL's hints before SDL starts; the environment variable of the same name wins over it.</summary>
    public static void SetHint(string name, string value) => SDL_SetHint(name, value);

    /// <summary>
    /// Window events SDL has queued so far (counted once <see cref="WatchWindowEvents"/> was called): a
    /// window shown again, uncovered or resized must be drawn again even when the game shows nothing new.
    /// </summary>
    public static int WindowEvents => Volatile.Read(ref _windowEvents);

    /// <summary>Starts counting the window's events as SDL queues them; called once SDL's video has started.</summary>
    public static unsafe void WatchWindowEvents() => SDL_AddEventWatch(&OnEvent, IntPtr.Zero);

    // Called by SDL as it queues each event, on the thread that pumps them (the window's).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        if ((uint)Marshal.ReadInt32(sdlEvent) == WindowEventType)
        {
            Interlocked.Increment(ref _windowEvents);
        }

        return 1;
    }

    [LibraryImport(Library)]
    private static unsafe partial void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SDL_SetHint(string name, string value);

    [LibraryImport(Library)]
    private static partial uint SDL_GetMouseState(out int x, out int y);

    [LibraryImport(Library)]
    private static partial IntPtr SDL_GetClipboardText();

    [LibraryImport(Library)]
    private static partial void SDL_free(IntPtr memory);

    [LibraryImport(Library)]
    private static partial void SDL_DisableScreenSaver();

    [LibraryImport(Library)]
    private static partial IntPtr SDL_GetCurrentVideoDriver();

    [LibraryImport(Library)]
    private static partial IntPtr SDL_GetError();

    // MonoGame's package puts SDL under runtimes/<rid>/native with the platform's own file name.
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != Library)
        {
            return IntPtr.Zero;
        }

        var file = OperatingSystem.IsWindows() ? "SDL2.dll"
            : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib"
            : "libSDL2-2.0.so.0";
        var rid = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        var arch = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";
        string[] candidates =
        [
            Path.Combine(AppContext.BaseDirectory, "runtimes", $"{rid}-{arch}", "native", file),
            Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file),
            Path.Combine(AppContext.BaseDirectory, file),
        ];
        foreach (var path in candidates)
        {
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out var handle))
            {
                return handle;
            }
        }

        return NativeLibrary.TryLoad(file, assembly, searchPath, out var system) ? system : IntPtr.Zero;
    }
}
