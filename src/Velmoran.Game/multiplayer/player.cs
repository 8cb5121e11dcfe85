using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The component of the networked player object: on the device that made the object it switches the
/// object's camera on (here the part that shows the player's name); copies of other devices' player
/// objects keep it off.
/// </summary>
public sealed class player : Component
{
    /// <summary>The object's camera object; the code only ever switches it on.</summary>
    public ScreenObject? playerCam;

    protected override void Start()
    {
        if (GameObject.GetComponent<NetworkView>() is { IsMine: true })
        {
            playerCam?.SetActive(true);
        }
    }
}
