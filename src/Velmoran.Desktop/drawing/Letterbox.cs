using System.Numerics;

namespace Velmoran.Desktop;

/// <summary>
/// Where the 1920 x 1080 layout frame lands in a window of any size: scaled to fit whole and centred,
/// with bars on the two sides that are left over. Window pixels count from the top-left corner;
/// the engine's pointer pixels count from the bottom-left corner of the drawn area.
/// </summary>
public readonly record struct Letterbox(int Left, int Top, int Width, int Height)
{
    public const float FrameWidth = 1920f;
    public const float FrameHeight = 1080f;

    /// <summary>Window pixels per layout unit, across and up.</summary>
    public float ScaleX => Width / FrameWidth;

    public float ScaleY => Height / FrameHeight;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = Math.Min(w / FrameWidth, h / FrameHeight);
        var width = Math.Max(1, (int)MathF.Round(FrameWidth * scale));
        var height = Math.Max(1, (int)MathF.Round(FrameHeight * scale));
        return new Letterbox((w - width) / 2, (h - height) / 2, width, height);
    }

    /// <summary>A point of the layout frame (origin at the centre, y up) in window pixels.</summary>
    public Vector2 ToWindow(Vector2 layout) =>
        new(Left + ((layout.X + (FrameWidth / 2)) * ScaleX), Top + (((FrameHeight / 2) - layout.Y) * ScaleY));

    /// <summary>A window pixel as the engine's pointer sees it: in the drawn area, from its bottom-left corner.</summary>
    public Vector2 ToView(float windowX, float windowY) => new(windowX - Left, Top + Height - windowY);
}
