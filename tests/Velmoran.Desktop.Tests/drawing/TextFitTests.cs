/*
 * Checks SceneRenderer.FitScale, first against worked sizes and then with real text that
 * TextPainter measures. The second test measures at full size, scales that size and measures
 * again, since what must fit is the text as drawn.
 */
using Vector2 = System.Numerics.Vector2;

namespace Velmoran.Desktop.Tests;

public class TextFitTests
{
    /// <summary>
    /// For 400x300 in 200x100 the sides allow 0.5 and 0.3333; the smaller wins, and 0.97 of it is
    /// 0.3233. A text that already fits keeps scale 1, without the 0.97.
    /// </summary>
    [Theory]
    // measured width and height, room (0: no limit), scale expected (0.97 of the exact fit, as sizes are rounded)
    [InlineData(100, 30, 200, 0, 1f)]
    [InlineData(400, 30, 200, 0, 0.485f)]
    [InlineData(400, 300, 200, 100, 0.3233f)]
    [InlineData(100, 300, 0, 150, 0.485f)]
    [InlineData(100, 30, 0, 0, 1f)]
    public void A_text_larger_than_its_room_is_scaled_to_fit_its_tighter_side(float w, float h, float roomW, float roomH, float expected) =>
        Assert.Equal(expected, SceneRenderer.FitScale(new Vector2(w, h), new Vector2(roomW, roomH)), 3);

    [Theory]
    [InlineData("Bartholomew Roberts, Terror of the Seven Seas and Scourge of the Spanish Main", 264f, 0f, 28f)]
    [InlineData("Ahoy, matey!\n\nYe came aboard on:\n12/31/2021\n\nYe have played 2147483647 total games!\n\n", 400f, 520f, 34f)]
    [InlineData("\nAnne Bonny the Unbowed of Nassau: 2147483647\nPirate 1: 12\nPirate 2: 999999\nPirate 3: 0", 240f, 170f, 28f)]
    public void Long_names_and_large_counts_drawn_with_the_fitted_size_stay_inside_their_room(string text, float roomW, float roomH, float size)
    {
        using var painter = TextPainter.Load(NullLog.Instance);
        Assert.True(painter.Available, "no font found: the window tests need fonts-dejavu-core");
        var measured = painter.Measure(text, size);
        var pixels = size * SceneRenderer.FitScale(new Vector2(measured.X, measured.Y), new Vector2(roomW, roomH));
        // Guards the samples: a text that fitted at full size would pass the checks below without
        // any scaling.
        Assert.True(pixels < size);
        var drawn = painter.Measure(text, pixels);
        Assert.True(drawn.X <= roomW, $"{drawn.X} wide in {roomW}");
        Assert.True(roomH == 0 || drawn.Y <= roomH, $"{drawn.Y} tall in {roomH}");
    }
}
