using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// Plays the tutorial video through the platform's full-screen player: on black, with no controls, and
/// any touch or key ends it. The game goes on when it ends or is cancelled: <see cref="ended"/> runs on
/// the main thread at the start of the next frame.
/// </summary>
public sealed class StreamVideo : Component
{
    /// <summary>The tutorial video among the game's data files.</summary>
    public const string TutorialFile = "Velmoran Rummy Tutorial.mp4";

    /// <summary>The file played.</summary>
    public string file = TutorialFile;

    /// <summary>What the screen does once the video is over.</summary>
    public Action? ended;

    /// <summary>Whether the video is playing.</summary>
    public bool isPlaying;

    public void play()
    {
        if (isPlaying)
        {
            return;
        }

        isPlaying = true;
        Platform.Video.Play(file, () => Scene.Post(Ended));
    }

    private void Ended()
    {
        isPlaying = false;
        if (!Destroyed)
        {
            ended?.Invoke();
        }
    }
}
