using SkiaSharp;

namespace Velmoran.Art;

/// <summary>
/// The look of one medal level. Besides the metal, each level adds something one sees at a glance:
/// a star per level on the ribbon, a beaded rim from silver on, a laurel and a glint on gold.
/// </summary>
internal sealed record MedalFinish(SKColor Light, SKColor Mid, SKColor Dark, SKColor Ribbon, SKColor Stripe, int Stars, bool Beads, bool Laurel)
{
    public static readonly MedalFinish Bronze = new(new(0xF3, 0xC4, 0x90), new(0xB3, 0x6E, 0x34), new(0x5E, 0x30, 0x0E),
        new(0xA8, 0x22, 0x22), new(0xF2, 0xE6, 0xD0), 1, false, false);

    public static readonly MedalFinish Silver = new(new(0xFF, 0xFF, 0xFF), new(0xB8, 0xC0, 0xCB), new(0x55, 0x5E, 0x6C),
        new(0x1F, 0x3C, 0x78), new(0xF2, 0xF2, 0xF2), 2, true, false);

    public static readonly MedalFinish Gold = new(new(0xFF, 0xF4, 0xB0), new(0xE2, 0xA9, 0x26), new(0x7E, 0x4E, 0x06),
        new(0x7A, 0x12, 0x32), new(0xF4, 0xC8, 0x44), 3, true, true);

    public static readonly MedalFinish Locked = new(new(0xC4, 0xC4, 0xC4), new(0x8E, 0x8E, 0x8E), new(0x4A, 0x4A, 0x4A),
        new(0x6A, 0x6A, 0x6A), new(0x9A, 0x9A, 0x9A), 0, false, false);

    /// <summary>The finish of level 1, 2 or 3.</summary>
    public static MedalFinish OfLevel(int level) => level switch
    {
        1 => Bronze,
        2 => Silver,
        3 => Gold,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "levels are 1 to 3"),
    };
}
