using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// The table screen's advert component and the full-screen panel it shows adverts on: a shade over the
// whole screen, the advert's picture in the middle with its title under it, and Close at the lower right.
public sealed partial class TableScreen
{
    private static readonly Vector2 AdvertAt = new(0, 40);
    private static readonly Vector2 AdvertTitleAt = new(-160, -390);
    private static readonly Vector2 AdvertCloseAt = new(640 - (Ui.SmallButton.X / 2), -390);
    private static readonly Rgba AdvertShade = new(0, 0, 0, 0.85f);

    /// <summary>The screen's advert component, when the screen has one.</summary>
    public AdsManager? Adverts => Controller.AdManager as AdsManager;

    /// <summary>The panel adverts are shown on, when the screen has an advert component.</summary>
    public AdvertPanel? AdvertPanel => Adverts?.display as AdvertPanel;

    private static AdsManager? BuildAdverts(Scene scene, ScreenObject root, AdvertSettings? settings)
    {
        if (settings is null)
        {
            return null;
        }

        var panelObject = scene.CreateObject("AdvertPanel", root);
        panelObject.SetActive(false);
        var panel = panelObject.AddComponent<AdvertPanel>();
        var shade = Ui.Image(scene, panelObject, "Shade", Vector2.Zero, null, new Vector2(Ui.Width, Ui.Height), catchesPointer: true);
        shade.color = AdvertShade;

        // The advert's picture is a button without a label: a tap on it follows the advert.
        var advert = Ui.Node(scene, panelObject, "Advert", AdvertAt);
        panel.picture = Ui.AddImage(advert, null, Vector2.Zero, catchesPointer: true);
        advert.AddComponent<Button>().AddListener(panel.Follow);
        panel.title = Ui.Text(scene, panelObject, "AdvertTitle", AdvertTitleAt, "", Ui.LabelSize, Ui.Parchment);
        Ui.Button(scene, panelObject, "AdvertClose", "Close", AdvertCloseAt, Ui.SmallButton, panel.Close, "Escape");

        var ads = scene.CreateObject("AdsManager", root).AddComponent<AdsManager>();
        ads.applicationId = settings.ApplicationId;
        ads.interstitialUnitId = settings.InterstitialUnitId;
        ads.provider = settings.Provider;
        ads.display = panel;
        return ads;
    }
}
