using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The side menu: the panel it sits on slides between local x = 0 (closed, hidden) and x = 1920 (fully
/// open) at <see cref="absSpeed"/> units a second, and its button opens and closes it.
/// </summary>
public sealed class Hamburger : Component
{
    /// <summary>The local x at which the panel stands fully open.</summary>
    public const float OpenX = 1920f;

    /// <summary>The side panel (the object this component sits on).</summary>
    public ScreenObject? hamburgerrScreen;

    /// <summary>The button that opens and closes the panel, drawn above it.</summary>
    public Button? hamburgerButton;

    /// <summary>Speed of the panel now, units a second: positive opens, negative closes, 0 stands.</summary>
    public int currentSpeed;

    /// <summary>The panel's speed.</summary>
    public int absSpeed = 3840;

    private ScreenObject Panel => hamburgerrScreen ?? GameObject;

    protected override void OnEnable()
    {
        Platform.Log.Write("active");
        currentSpeed = absSpeed;
    }

    protected override void Update(float deltaTime)
    {
        var panel = Panel;
        var position = panel.LocalPosition;
        var x = position.X + (deltaTime * currentSpeed);
        if (x > OpenX)
        {
            currentSpeed = 0;
            x = OpenX;
        }
        else if (x < 0)
        {
            panel.SetActive(false);
            x = 0;
        }

        panel.LocalPosition = new Vector3(x, position.Y, 0);
    }

    /// <summary>Opens the panel, or closes it when it is open (or opening).</summary>
    public void manageHamburgerScreen()
    {
        var panel = Panel;
        if (!panel.ActiveSelf)
        {
            panel.SetActive(true);
            panel.SetAsLastSibling();
            hamburgerButton?.GameObject.SetAsLastSibling();
        }
        else
        {
            currentSpeed = -absSpeed;
        }
    }

    /// <summary>Starts closing the panel.</summary>
    public void deactivate() => currentSpeed = -absSpeed;

    public void openURL(string URL) => Platform.OpenUrl(URL);

    /// <summary>Puts the panel back at the closed end, keeping its height.</summary>
    public void reset()
    {
        var panel = Panel;
        panel.LocalPosition = new Vector3(0, panel.LocalPosition.Y, 0);
    }
}
