using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Engine;
using Velmoran.Game;

namespace Velmoran.Desktop;

/// <summary>
/// The game in a MonoGame window: one scene, sixty engine frames a second by the wall clock (each 1/60 s
/// times the clock speed), and every active screen object drawn, letterboxed, in a frame whose look
/// differs from the one the window shows; a frame that would look the same is not drawn.
/// </summary>
public sealed partial class VelmoranGame : Microsoft.Xna.Framework.Game
{
    /// <summary>One engine frame per sixtieth of a second, as the runner steps its tables.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Frames the pointer player waits after the mouse's button went down or up.</summary>
    private const int MouseFirstFrames = 30;

    public static readonly TimeSpan FrameTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    /// <summary>The longest a frame spends placing pictures made ready ahead.</summary>
    private static readonly TimeSpan UpkeepBudget = TimeSpan.FromMilliseconds(4);

    private static readonly Color Bars = new(8, 10, 12);
    private static readonly Color Felt = new(18, 64, 52);

    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopOptions _options;
    private readonly StartupWork _work;
    private GamePlatform? _services;
    private MonoGameAudio? _audio;
    private PictureLibrary? _pictures;
    private TextPainter? _text;
    private SceneRenderer? _renderer;
    private SpriteBatch? _batch;
    private WindowInput? _input;
    private Scene? _scene;
    private TableWatch? _watch;
    private MainScreen? _main;
    private Velmoran.Social.FacebookDeviceLogin? _social;
    private Seat0PointerPlayer? _player;
    private CrewPilot? _pilot;
    private bool _surpriseLogged;
    private SmokeReport? _smoke;
    private FrameMeter? _meter;
    private IdleMeter? _idle;
    private RasterizerState? _scissor;
    private Point _windowedSize;
    private bool _screenshotWanted;

    /// <summary>The file name (without .png) the next screenshot is saved under, or null for a timestamp.</summary>
    private string? _screenshotName;
    private int _stateBeforeFrame = int.MinValue;
    private bool _resizing;
    private bool _firstFrameDrawn;
    private bool _firstFrameShown;
    private bool _loading;
    private long _framesRun;
    private long _framesDrawn;
    private readonly FramePacer? _pacer;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private int _windowEventsDrawn = -1;
    private Letterbox _boxDrawn;
    private bool _redrawWanted;

    public VelmoranGame(DesktopOptions options, StartupWork? work = null)
    {
        StartupTrace.Mark("SDL started and the window made");
        _work = work ?? StartupWork.Begin(Path.Combine(AppContext.BaseDirectory, "data"));
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            // Full screen is a borderless window at the desktop's size; the frame is letterboxed into it.
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = options.BenchFrames == 0 && options.VerticalSync,
            GraphicsProfile = GraphicsProfile.HiDef,
            // Everything is drawn in order with no depth test.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        _windowedSize = new Point(options.WindowWidth, options.WindowHeight);
        // The window paces its frames itself (MonoGame's fixed step would wait for each one partly by
        // spinning); measuring the frame rate, it runs as fast as it can, each frame as long as it took.
        IsFixedTimeStep = false;
        _pacer = options.BenchFrames == 0 ? new FramePacer(FrameTime) : null;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Velmoran Rummy";
    }

    /// <summary>The process's exit code once the window has closed.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The scene, once the window has started.</summary>
    public Scene? Scene => _scene;

    /// <summary>Where the frame is drawn in the window now.</summary>
    public Letterbox Box => Letterbox.Fit(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    /// <summary>Asks the window to close between frames (from any thread).</summary>
    public void RequestExit(int code)
    {
        ExitCode = code;
        if (_scene is { } scene)
        {
            scene.Post(Exit);
        }
        else
        {
            Exit();
        }
    }

    protected override void Initialize()
    {
        StartupTrace.Mark("graphics device made");
        base.Initialize();
    }

    /// <summary>
    /// Starts the part of the start that needs a display, on worker threads, while OpenGL is still to be
    /// set up: the log and store, the sound, the fonts and the screens. Called once SDL has the window.
    /// </summary>
    public void BeginLoading()
    {
        var box = Letterbox.Fit(_options.WindowWidth, _options.WindowHeight);
        _work.Pictures.DrawnAt(MostPixelsPerUnit(box));
        _work.Continue(box.Width, box.Height, () => RequestExit(0), KeepAwake, RequestResolution, OnMainScreenBuilt);
        _loading = true;
    }

    protected override void LoadContent()
    {
        if (!_loading)
        {
            BeginLoading();
        }

        var data = Path.Combine(AppContext.BaseDirectory, "data");
        _batch = new SpriteBatch(GraphicsDevice);
        _scissor = new RasterizerState { ScissorTestEnable = true, CullMode = CullMode.None };
        _audio = _work.Audio;
        _video = _work.Video;
        _services = _work.Services.GetAwaiter().GetResult();
        var log = _services.Platform.Log;
        _pictures = new PictureLibrary(GraphicsDevice, log, Path.Combine(data, "art"), _work.Pictures, [DesktopScreens.CardSet, DesktopScreens.FourColourFaces]) { CollectAtOnce = false };

        // The first screen's pictures that are decoded already go on the device while the workers finish.
        _pictures.Warm(DesktopScreens.FirstPictures);
        _pictures.Upkeep(TimeSpan.MaxValue);
        _text = _work.Text.GetAwaiter().GetResult();
        _renderer = new SceneRenderer(_pictures, _text) { MotionGiven = _options.CardMotion };
        (_scene, _social) = _work.Screens.GetAwaiter().GetResult();
        _work.Sound.GetAwaiter().GetResult();
        _work.HandedOver = true;
        StartupTrace.Mark("the start's worker parts taken");

        _input = new WindowInput(_scene.Input, Sdl.ClipboardText);
        _input.FullScreenToggled += ToggleFullScreen;
        _input.ScreenshotRequested += () => _screenshotWanted = true;
        Window.TextInput += (_, e) => OnTextInput(e.Character);
        Window.KeyDown += (_, e) => OnKeyDown(e.Key);
        Window.ClientSizeChanged += (_, _) => OnResized();
        GraphicsDevice.DeviceReset += (_, _) => _redrawWanted = true;
        Sdl.WatchWindowEvents();

        if (_options.BenchFrames > 0)
        {
            _meter = new FrameMeter(_options.BenchFrames);
        }

        if (_options.BenchIdle != IdleScreen.None)
        {
            _idle = new IdleMeter(_options.BenchIdle);
        }

        var box = Box;
        log.Write($"window open: {box.Width}x{box.Height} drawn in a {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight} window, video driver {Sdl.CurrentVideoDriver()}, font {_text.FontPath ?? "none"}, sound {(_audio.Silent ? "off" : "on")}, clock speed {_options.ClockSpeed}");
    }

    protected override void UnloadContent()
    {
        if (_scene is not null)
        {
            DesktopScreens.Close(_scene);
        }

        _social?.Dispose();
        _video?.Dispose();
        _audio?.Dispose();
        _pictures?.Dispose();
        _text?.Dispose();
        _batch?.Dispose();
        _scissor?.Dispose();
        _services?.Dispose();
        base.UnloadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_framesRun == 0)
        {
            StartupTrace.Mark("first update");
        }

        // Paced, the window sleeps until a frame is due and then runs every frame due (more than one when
        // it fell behind), each exactly the runner's frame of 1/60 s, so a table plays here as it does there.
        var frames = 1;
        if (_pacer is not null)
        {
            frames = _pacer.Due(_clock.Elapsed.Ticks);
            while (frames == 0)
            {
                Thread.Sleep((int)Math.Ceiling(_pacer.UntilDue.TotalMilliseconds));
                frames = _pacer.Due(_clock.Elapsed.Ticks);
            }
        }

        _meter?.BeginUpdate();
        for (var i = 0; i < frames; i++)
        {
            RunFrame(gameTime);
        }

        _meter?.EndUpdate();
        if (!PrepareDraw(gameTime))
        {
            SuppressDraw();
        }

        base.Update(gameTime);
    }

    // One frame of the window: the pointer, the pointer player and one scene frame; or, while the video
    // shows, the video's.
    private void RunFrame(GameTime gameTime)
    {
        var box = Box;
        var buttons = Sdl.GetMouseState(out var x, out var y);
        var client = Window.ClientBounds;
        var pp = GraphicsDevice.PresentationParameters;

        // SDL reports window points; the back buffer may have more pixels than that (a high-density screen).
        var sx = client.Width > 0 ? pp.BackBufferWidth / (float)client.Width : 1f;
        var sy = client.Height > 0 ? pp.BackBufferHeight / (float)client.Height : 1f;
        if (UpdateVideo(buttons))
        {
            _smoke?.Frame(box, sx, sy);
            return;
        }

        _input!.Pointer(box, x * sx, y * sy, (buttons & Sdl.MouseButtons.Left) != 0);

        if (_meter is not null)
        {
            BenchStep();
        }

        var seconds = _pacer is not null ? FrameSeconds : (float)gameTime.ElapsedGameTime.TotalSeconds;
        ContinueIfAsked();
        Autoplay();
        _scene!.RunFrame(seconds * _options.ClockSpeed);
        _framesRun++;
        if (_options.ScreenshotAtState is { } shotState && _main is { } main)
        {
            // Saved in the draw that follows the frame in which the table entered the state.
            var state = main.Table.Controller.STATE;
            _screenshotWanted |= state == shotState && _stateBeforeFrame != shotState;
            _stateBeforeFrame = state;
        }
        _smoke?.Frame(box, sx, sy);
        if (_idle is not null)
        {
            IdleStep();
        }
    }

    /// <summary>
    /// Gets the frame ready and says whether it is to be drawn: the pictures made ready ahead are placed
    /// (within a budget) and the scene's frame is listed; it is drawn when the list differs from what the
    /// window shows, the window was resized, uncovered or shown again, a screenshot is asked for, the
    /// video shows, or the frame rate is measured.
    /// </summary>
    private bool PrepareDraw(GameTime gameTime)
    {
        _meter?.BeginDraw();
        _pictures!.Upkeep(UpkeepBudget);
        var windowEvents = Sdl.WindowEvents;
        var box = Box;
        var wanted = _meter is not null || !_firstFrameShown || _screenshotWanted || _redrawWanted
            || windowEvents != _windowEventsDrawn || box != _boxDrawn;
        if (_video is { Showing: true })
        {
            return true;
        }

        _scene!.CatchUpLayout();
        _renderer!.List(_scene, box, gameTime.TotalGameTime.TotalSeconds);
        return wanted || _renderer.Changed;
    }

    protected override void Draw(GameTime gameTime)
    {
        _windowEventsDrawn = Sdl.WindowEvents;
        _redrawWanted = false;
        if (DrawVideo())
        {
            base.Draw(gameTime);
            return;
        }

        if (!_firstFrameDrawn)
        {
            StartupTrace.Mark("first frame's update done");
        }

        _text!.Bake(GraphicsDevice, _batch!);
        var box = Box;
        _boxDrawn = box;
        _meter?.Cleared(false);
        GraphicsDevice.Clear(Bars);
        _meter?.Cleared(true);
        GraphicsDevice.ScissorRectangle = new Rectangle(box.Left, box.Top, box.Width, box.Height);
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissor);
        _batch.Draw(_pictures!.White.Texture, new Rectangle(box.Left, box.Top, box.Width, box.Height), _pictures.White.Source, Felt);
        _renderer!.Draw(_batch);
        _meter?.Queued();
        _batch.End();
        if (_meter is { } m)
        {
            var metrics = GraphicsDevice.Metrics;
            m.Metrics = (metrics.DrawCount, metrics.TextureCount, metrics.ClearCount);
            m.EndDraw(_renderer.SpritesDrawn, _renderer.Glides.Moving);
        }

        _framesDrawn++;
        SaveScreenshotIfWanted();

        if (!_firstFrameDrawn)
        {
            StartupTrace.Mark($"first frame queued and handed to the driver, {_pictures.LoadTime.TotalMilliseconds:F0} ms of it reading pictures");
            _firstFrameDrawn = true;
        }

        base.Draw(gameTime);
        if (_meter is { Done: true } meter)
        {
            meter.Report(Console.Out, StartupTrace.SinceStart(FirstFrameShown));
            StartupTrace.Report(Console.Out);
            RequestExit(0);
        }
    }

    // The first frame counts as shown once the driver has put it in the window.
    protected override void EndDraw()
    {
        base.EndDraw();
        if (!_firstFrameShown)
        {
            _firstFrameShown = true;
            FirstFrame?.Invoke();

            // The table's pictures are decoded while the main menu is looked at, and placed between frames;
            // the first frame's decoded pixels are collected at the next one.
            _pictures!.Warm(DesktopScreens.TablePictures);
            _pictures.CollectAtOnce = true;
        }
    }

    private void SaveScreenshotIfWanted()
    {
        if (_screenshotWanted)
        {
            _screenshotWanted = false;
            var path = Screenshot.Save(GraphicsDevice, _options.ScreenshotDirectory, _scene!.Platform.Log, _screenshotName);
            _screenshotName = null;
            _smoke?.Screenshot(path);
        }
    }

    /// <summary>Raised after the first frame is drawn and presented in the window.</summary>
    public event Action? FirstFrame;

    /// <summary>When the first frame was presented in the window (a <see cref="System.Diagnostics.Stopwatch"/> reading).</summary>
    public long FirstFrameShown { get; set; }

    // Heard on the worker thread that builds the screens, before the window's thread takes the scene.
    private void OnMainScreenBuilt(Scene scene, MainScreen screen)
    {
        var log = scene.Platform.Log;
        _main = screen;

        // The run's seed is drawn here, on the worker, where the system's random source is first opened anyway.
        _watch = new TableWatch(screen.Table.Controller, log, _options.Seed ?? SeededRandom.EntropySeed());
        if (_options.FindCrew is { } name)
        {
            _pilot ??= new CrewPilot(scene, name, _options.Autoplay);
            _pilot.Watch(screen);
        }
        else if (_options.ShareTable is { } sharer)
        {
            _pilot ??= new CrewPilot(scene, sharer, playsSeat0: false) { SharesTable = true, DropAtTurn = _options.DropAtTurn };
            _pilot.Watch(screen);
        }
        else
        {
            _player = _options.Autoplay ? new Seat0PointerPlayer(screen.Table) : null;
        }
        if (_options.SmokeFile is { } smokeFile)
        {
            _smoke = new SmokeReport(smokeFile, scene, screen, _watch) { VideoShowing = () => _video?.Showing == true };
        }
    }

    // The most window pixels a layout unit can take while the window is open: the window may grow to the
    // display's size (full screen, or dragged). On macOS a window's point can be two pixels (Retina),
    // which is known only once the device is made, so the pictures are kept whole there.
    private static float MostPixelsPerUnit(Letterbox window)
    {
        if (OperatingSystem.IsMacOS())
        {
            return 0f;
        }

        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return Math.Max(window.ScaleX, Letterbox.Fit(display.Width, display.Height).ScaleX);
    }

    // The game's never-sleep setting: SDL keeps the display from blanking and the screen saver away
    // for as long as the window is open.
    private static void KeepAwake() => Sdl.DisableScreenSaver();

    // The 1920 x 1080 full-screen request: the desktop's own resolution is kept (no mode switch), the
    // window becomes borderless full screen and the frame is letterboxed into it. A window size given
    // on the command line wins over the request.
    private void RequestResolution(int width, int height, bool fullScreen)
    {
        if (_options.WindowGiven)
        {
            _services!.Platform.Log.Write($"the game asks for {width}x{height}{(fullScreen ? " full screen" : "")}; the window keeps the size the command line gave (F11 or Alt+Enter for full screen)");
            return;
        }

        if (fullScreen != _graphics.IsFullScreen)
        {
            ToggleFullScreen();
        }

        var pp = GraphicsDevice.PresentationParameters;
        _services!.Platform.Log.Write($"the game asks for {width}x{height}{(fullScreen ? " full screen" : "")}: {(_graphics.IsFullScreen ? "full screen" : "a window")} of {pp.BackBufferWidth}x{pp.BackBufferHeight}, the frame letterboxed into it");
    }

    // With --autoplay, seat 0 is played by the pointer player: its gesture of this frame goes into the
    // input queue beside the mouse's, and is handed out as the frame begins. The person at the mouse
    // comes first: while its button is held, and for half a second after it went down or up, the player
    // waits, so the two presses never cross. A gesture that did not do what it was made for leaves that
    // state to seat 0's turn timer; it is said once in the log.
    private void Autoplay()
    {
        if (_input!.Held || _input.FramesSinceButton < MouseFirstFrames)
        {
            return;
        }

        // The crew pilot plays seat 0 itself once it is at the networked table.
        _pilot?.Act();
        if (_pilot?.TakeScreenshot() is { } shot)
        {
            _screenshotWanted = true;
            _screenshotName = shot;
        }

        _player?.Act();
        var player = _pilot is null ? _player : _pilot.Player;
        if (player?.Surprise is { } surprise && !_surpriseLogged)
        {
            _surpriseLogged = true;
            _services!.Platform.Log.Write("autoplay: " + surprise);
        }
    }

    // The benchmark opens the table once the main menu has been drawn, and counts frames once the first
    // deal is done and every seat holds its cards, or, measuring the deal, from its first card on.
    private void BenchStep()
    {
        // The first frame drawn is the main menu, as a player sees it; the table is opened after it.
        if (_main is not { } main || !_firstFrameDrawn)
        {
            return;
        }

        if (main.Menu.currentLayer != MenuManager.TableLayer)
        {
            main.Menu.NameWindow?.SetActive(false);
            main.Menu.loadLayer(MenuManager.TableLayer);
        }

        var state = main.Table.Controller.STATE;
        _meter!.Measuring = _options.BenchDuring == BenchPart.Deal
            ? _meter.Measuring || state == TableController.DEALINGFIRSTHAND
            : state >= TableController.WAITFORCARDDRAW;
    }

    // The idle benchmark leaves the window on the main menu, or opens the table once the main menu has
    // been drawn and waits there for seat 0's first turn, which its timer gives a minute at least.
    private void IdleStep()
    {
        if (_main is not { } main || !_firstFrameDrawn)
        {
            return;
        }

        if (main.Menu.NameWindow is { ActiveSelf: true } nameWindow)
        {
            nameWindow.SetActive(false);
        }

        var table = main.Table.Controller;
        bool onScreen;
        if (_idle!.Screen == IdleScreen.Table)
        {
            if (main.Menu.currentLayer != MenuManager.TableLayer)
            {
                main.Menu.loadLayer(MenuManager.TableLayer);
            }

            onScreen = table.STATE == TableController.WAITFORCARDDRAW && table.currentPlayer == 0;
        }
        else
        {
            onScreen = main.Menu.currentLayer == MenuManager.MainMenuLayer;
        }

        _idle.Frame(onScreen, _framesRun, _framesDrawn);
        if (_idle.Done)
        {
            _idle.Report(Console.Out);
            RequestExit(_idle.Left ? 1 : 0);
            _idle = null;
        }
    }

    private void ToggleFullScreen()
    {
        _resizing = true;
        if (!_graphics.IsFullScreen)
        {
            _windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        else
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
        }

        _graphics.ApplyChanges();
        _resizing = false;
    }

    // A window dragged to a new size gets a back buffer of that size, so the frame stays sharp.
    private void OnResized()
    {
        var client = Window.ClientBounds;
        if (_resizing || _graphics.IsFullScreen || client.Width <= 0 || client.Height <= 0)
        {
            return;
        }

        if (client.Width == _graphics.PreferredBackBufferWidth && client.Height == _graphics.PreferredBackBufferHeight)
        {
            return;
        }

        _resizing = true;
        _graphics.PreferredBackBufferWidth = client.Width;
        _graphics.PreferredBackBufferHeight = client.Height;
        _graphics.ApplyChanges();
        _resizing = false;
    }
}
