using Microsoft.Xna.Framework.Input;

namespace Velmoran.Desktop;

// The tutorial video in the window: while it shows, the game stands still and hears none of the mouse
// and keys; the video takes them (any of them ends it) and is drawn in place of the scene.
public sealed partial class VelmoranGame
{
    private WindowVideoPlayer? _video;

    /// <summary>Whether the video shows; if so, this frame of the window was the video's.</summary>
    private bool UpdateVideo(Sdl.MouseButtons buttons)
    {
        if (_video is not { Showing: true } video)
        {
            return false;
        }

        video.Update(buttons != Sdl.MouseButtons.None, Keyboard.GetState().GetPressedKeyCount() > 0);
        return true;
    }

    /// <summary>Draws the video, and a screenshot asked for meanwhile; false when no video shows.</summary>
    private bool DrawVideo()
    {
        if (_video is not { Showing: true } video)
        {
            return false;
        }

        video.Draw(GraphicsDevice, _batch!);
        SaveScreenshotIfWanted();
        return true;
    }

    private void OnKeyDown(Keys key)
    {
        var state = Keyboard.GetState();
        if (_video?.KeyDown(key, state) != true)
        {
            _input!.OnKeyDown(key, state);
        }
    }

    private void OnTextInput(char character)
    {
        if (_video is not { Showing: true })
        {
            _input!.OnTextInput(character);
        }
    }
}
