/*
 * Turns a running tour into video frames, paced by frame counts and not by the wall clock. Update
 * steps the tour, then Draw composes one picture in an offscreen target, reads it back and writes
 * it to the encoder's standard input. LoadContent has to run before Draw, since it creates the
 * target, the batch and the pixel buffer they share. Once the tour is done, Update asks the window
 * to exit and Draw writes nothing more.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmoran.Desktop;
using Velmoran.Engine;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Velmoran.Tutorial;

/// <summary>
/// Records the tour in a window with the game's own renderer: every second frame of the scene is drawn
/// into a 1280 x 720 picture (the table letterboxed above a strip for the caption, with the pointer over
/// it) and piped to ffmpeg as raw RGBA.
/// </summary>
internal sealed class TutorialRecorder : Microsoft.Xna.Framework.Game
{
    /// <summary>
    /// Raw frames carry no header, so the encoder must be told this same width, height and frame
    /// rate.
    /// </summary>
    public const int Width = 1280;
    public const int Height = 720;
    /// <summary>
    /// Must equal 60 / SceneFramesPerFrame (60 / 2 = 30), or the video runs at another speed than
    /// the tour.
    /// </summary>
    public const int FramesPerSecond = 30;

    /// <summary>Scene frames (1/60 s each) per frame of the video.</summary>
    private const int SceneFramesPerFrame = 2;

    /// <summary>The table's place in the picture, and the caption strip under it.</summary>
    private static readonly Letterbox GameBox = new(80, 0, 1120, 630);
    /// <summary>
    /// Starts where GameBox ends: 630 + 90 fills the height of 720, as 80 + 1120 + 80 fills the
    /// width.
    /// </summary>
    private static readonly Rectangle CaptionStrip = new(0, 630, Width, 90);
    private static readonly Color Felt = new(18, 64, 52);
    private static readonly Color Strip = new(24, 16, 10);
    private static readonly Color CaptionInk = new(252, 238, 204);
    private const float CaptionPixels = 27f;
    private const float PointerPixels = 34f;

    private readonly GraphicsDeviceManager _graphics;
    private readonly string _dataFolder;
    private readonly Process _encoder;
    private readonly Stream _frames;
    private readonly TourScene _tour;
    private readonly ILog _log;
    private PictureLibrary? _pictures;
    private TextPainter? _text;
    private SceneRenderer? _renderer;
    private SpriteBatch? _batch;
    private RenderTarget2D? _target;
    private RasterizerState? _scissor;
    private byte[]? _pixels;

    public TutorialRecorder(TourScene tour, string dataFolder, Process encoder, ILog log)
    {
        _tour = tour;
        _dataFolder = dataFolder;
        _encoder = encoder;
        _frames = encoder.StandardInput.BaseStream;
        _log = log;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Width,
            PreferredBackBufferHeight = Height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        // With a fixed step the framework may run several Updates before one Draw, and those scene
        // frames would be missing from the video.
        IsFixedTimeStep = false;
        Window.Title = "Velmoran Rummy: recording the tutorial";
    }

    /// <summary>Frames written to the encoder.</summary>
    public int FramesWritten { get; private set; }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        // The scissor rectangles set in Draw take effect only with this state, as the scissor test
        // is off by default.
        _scissor = new RasterizerState { ScissorTestEnable = true, CullMode = CullMode.None };
        _pictures = new PictureLibrary(GraphicsDevice, _log, Path.Combine(_dataFolder, "art"));
        _text = TextPainter.Load(_log);
        _renderer = new SceneRenderer(_pictures, _text);
        _target = new RenderTarget2D(GraphicsDevice, Width, Height, false, SurfaceFormat.Color, DepthFormat.None);
        // Four bytes a pixel, matching SurfaceFormat.Color: 1280 * 720 * 4 = 3,686,400 bytes for
        // each frame.
        _pixels = new byte[Width * Height * 4];
    }

    protected override void UnloadContent()
    {
        _target?.Dispose();
        _scissor?.Dispose();
        _batch?.Dispose();
        _text?.Dispose();
        _pictures?.Dispose();
        base.UnloadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        // Done is checked before each step, so a tour that ends on the first step does not take
        // the second.
        for (var i = 0; i < SceneFramesPerFrame && !_tour.Tour.Done; i++)
        {
            _tour.Tour.Frame();
        }

        if (_tour.Tour.Done)
        {
            Exit();
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_tour.Tour.Done)
        {
            return;
        }

        var scene = _tour.Scene;
        _text!.Bake(GraphicsDevice, _batch!);
        scene.CatchUpLayout();
        GraphicsDevice.SetRenderTarget(_target);
        GraphicsDevice.Clear(Color.Black);
        // Set after SetRenderTarget, because switching targets resets the scissor rectangle to the
        // whole target.
        GraphicsDevice.ScissorRectangle = new Rectangle(0, 0, Width, Height);
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissor);
        _batch.Draw(_pictures!.White.Texture, CaptionStrip, _pictures.White.Source, Strip);
        DrawCaption(_tour.Tour.Caption);
        _batch.End();

        // A deferred batch draws at End with the scissor of that moment, so the table needs a
        // batch of its own. This clip keeps the scene off the caption strip and the black side
        // bars.
        GraphicsDevice.ScissorRectangle = new Rectangle(GameBox.Left, GameBox.Top, GameBox.Width, GameBox.Height);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissor);
        _batch.Draw(_pictures.White.Texture, new Rectangle(GameBox.Left, GameBox.Top, GameBox.Width, GameBox.Height), _pictures.White.Source, Felt);
        // The time comes from scene frames, not gameTime: frame 90 is 1.5 seconds however long the
        // recording takes.
        _renderer!.List(scene, GameBox, _tour.Tour.Frames / 60.0);
        _renderer.Draw(_batch);
        DrawPointer();
        _batch.End();
        // The target is unbound before its pixels are read back, since a bound target is not to be
        // read.
        GraphicsDevice.SetRenderTarget(null);

        _target!.GetData(_pixels!);
        // Blocks while the pipe is full, so a slow encoder slows the recording and no frame is
        // dropped.
        _frames.Write(_pixels!);
        FramesWritten++;
        base.Draw(gameTime);
    }

    private void DrawCaption(string caption)
    {
        if (caption.Length == 0)
        {
            return;
        }

        // Leaves a margin of 60 pixels on each side of a centred line.
        var lines = Wrap(caption, Width - 120);
        var lineHeight = CaptionPixels * 1.3f;
        // Spreads the lines evenly about the strip's middle, 675: one line sits at 675, two at
        // 657.45 and 692.55 with a line height of 35.1.
        var top = CaptionStrip.Center.Y - ((lines.Count - 1) * lineHeight / 2);
        for (var i = 0; i < lines.Count; i++)
        {
            _text!.Draw(_batch!, lines[i], new XnaVector2(Width / 2f, top + (i * lineHeight)), CaptionPixels, CaptionInk, 0f, bold: true);
        }
    }

    /// <summary>
    /// Fills each line greedily. A single word wider than the limit stays whole on its own line,
    /// and the number of lines is not capped.
    /// </summary>
    private List<string> Wrap(string text, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && _text!.Measure(longer, CaptionPixels, bold: true).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = longer;
            }
        }

        lines.Add(line);
        return lines;
    }

    // The arrow's tip is the pointer's point; pressed, it dips a little, as a finger does.
    private void DrawPointer()
    {
        var pointer = _pictures!.Get("pointer");
        var at = GameBox.ToWindow(_tour.Tour.Pointer);
        var size = _tour.Tour.Pressed ? PointerPixels * 0.88f : PointerPixels;
        // The origin is in source pixels, before scaling, so the tip stays on the same point when
        // the pressed arrow shrinks from 34 to 29.92 pixels. In a picture 48 pixels square the tip
        // is at (4, 2).
        var tip = new XnaVector2(pointer.Source.Width * 4f / 48f, pointer.Source.Height * 2f / 48f);
        var scale = size / pointer.Source.Width;
        _batch!.Draw(pointer.Texture, new XnaVector2(at.X, at.Y), pointer.Source, Color.White, 0f, tip, scale, SpriteEffects.None, 0f);
    }
}
