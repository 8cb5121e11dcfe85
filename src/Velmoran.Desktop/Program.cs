using System.CommandLine;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Velmoran.Desktop;
using Velmoran.Engine;

StartupTrace.Mark("main entered");
NativeHeap.MapLargeBlocksApart();
var parsed = DesktopCommandLine.Parse(args);
if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors)
    {
        Console.Error.WriteLine(error.Message);
    }

    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}

if (parsed.Action is not null)
{
    // --help or --version.
    return parsed.Invoke(new InvocationConfiguration { Output = Console.Out, Error = Console.Error });
}

var options = DesktopCommandLine.Options(parsed);
if (Display.Missing() is { } missing)
{
    Console.Error.WriteLine(Display.Message(missing));
    return 1;
}

// The fonts are looked for and read, and the main screen's pictures decoded, while SDL and OpenGL make
// the window.
var work = StartupWork.Begin(Path.Combine(AppContext.BaseDirectory, "data"));

// On X alone SDL would try Wayland after a failed X connection and then draw off screen; asking for X
// makes a display that cannot be reached fail at once.
var onlyX11 = Display.OnlyX11();
if (onlyX11)
{
    Sdl.SetHint("SDL_VIDEODRIVER", "x11");
}

StartupTrace.Mark("command line read, worker parts begun");
VelmoranGame game;
try
{
    game = new VelmoranGame(options, work);
}
catch (Exception e)
{
    // SDL could not start its video, or no GL context could be had: no window can open.
    Console.Error.WriteLine(Display.Message(Unreachable(Display.Reason(e))));
    return 1;
}

using (game)
{
    // SDL falls back to drawing off screen when it finds no display; that is no window either.
    var driver = Sdl.CurrentVideoDriver();
    if (driver is null || Display.Unusable(driver) is not null)
    {
        Console.Error.WriteLine(Display.Message(driver is null ? Unreachable(Sdl.LastError()) : Display.Unusable(driver)!));
        return 1;
    }

    // There is a window: the log, the store, the sound and the screens are made while OpenGL is set up.
    game.BeginLoading();

    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context =>
    {
        context.Cancel = true;
        game.RequestExit(130);
    });
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
    {
        context.Cancel = true;
        game.RequestExit(0);
    });

    game.FirstFrame += () =>
    {
        game.FirstFrameShown = Stopwatch.GetTimestamp();
        StartupTrace.Mark("first frame presented");
    };

    try
    {
        game.Run();
    }
    catch (Exception e) when (Display.IsWindowFailure(e))
    {
        // No OpenGL context could be had: what the workers opened for the window is closed again.
        work.Dispose();
        Console.Error.WriteLine(Display.Message(Unreachable(Display.Reason(e))));
        return 1;
    }

    return game.ExitCode;
}

string Unreachable(string reason) =>
    onlyX11 ? $"the X display {EnvironmentSettings.Read("DISPLAY")} cannot be opened ({reason})" : reason;
