/*
 * Pins the mapping between a window of any shape and the 1920 x 1080 layout drawn inside it.
 * Letterbox.Fit finds the centred area, ToWindow turns a layout point into a window pixel, and
 * ToView with the engine's ToLayout leads back.
 */
using System.Numerics;

namespace Velmoran.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// At 1000 x 1000 the height is 1000 * 9 / 16 = 562.5, cut to 562, and the bars share the rest:
    /// (1000 - 562) / 2 = 219. At 1 x 1 the height stays 1 instead of falling to 0.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1000, 1000, 0, 219, 1000, 562)] // bars above and below
    [InlineData(2560, 1080, 320, 0, 1920, 1080)] // bars left and right
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_frame_fits_whole_and_centred(int w, int h, int left, int top, int width, int height) =>
        Assert.Equal(new Letterbox(left, top, width, height), Letterbox.Fit(w, h));

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)]
    [InlineData(2560, 1080)]
    [InlineData(800, 600)]
    public void A_window_pixel_reaches_the_engine_as_the_layout_point_drawn_there(int w, int h)
    {
        var box = Letterbox.Fit(w, h);
        var scene = new Scene(new Platform());
        // ToLayout scales by the view size, so it has to be the drawn area's size, not the
        // window's.
        scene.Input.ViewWidth = box.Width;
        scene.Input.ViewHeight = box.Height;
        foreach (var layout in new[] { Vector2.Zero, new Vector2(-960, -540), new Vector2(960, 540), new Vector2(97, 0), new Vector2(-300, -490) })
        {
            var window = box.ToWindow(layout);
            var back = scene.Input.ToLayout(box.ToView(window.X, window.Y));
            Assert.True(Vector2.Distance(layout, back) < 0.01f, $"{layout} came back as {back}");
        }
    }

    [Fact]
    public void The_drawn_areas_top_left_corner_is_the_top_of_the_engines_pointer_space()
    {
        var box = Letterbox.Fit(1000, 1000);
        // The vertical axis flips here: window y grows downwards, while the engine's pointer y is
        // 0 at the bottom edge.
        Assert.Equal(new Vector2(0, box.Height), box.ToView(box.Left, box.Top));
        Assert.Equal(new Vector2(box.Width, 0), box.ToView(box.Left + box.Width, box.Top + box.Height));
    }
}
