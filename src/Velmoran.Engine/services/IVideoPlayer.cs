namespace Velmoran.Engine;

/// <summary>
/// The platform's full-screen video player: it plays a file of the game's data files over the whole
/// screen on black, with no controls, until the video ends or the player touches the screen or presses a
/// key, and then calls <c>ended</c>, from whatever thread it likes. While it plays, the game stands still.
/// A player that cannot play the file says so in the log and calls <c>ended</c> at once.
/// </summary>
public interface IVideoPlayer
{
    void Play(string fileName, Action ended);
}

/// <summary>A platform without video (a headless run): every video ends as soon as it is asked for.</summary>
public sealed class NoVideoPlayer : IVideoPlayer
{
    public void Play(string fileName, Action ended)
    {
        ArgumentNullException.ThrowIfNull(ended);
        ended();
    }
}
