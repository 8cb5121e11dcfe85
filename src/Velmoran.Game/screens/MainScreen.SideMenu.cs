using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// The side menu. Its sliding frame is as wide as the screen and travels from local x = 0, where it lies
// wholly off the left edge, to x = 1920, where it covers the screen: a shade over the whole frame (a tap
// on it or Escape closes the menu) with the drawer of links at its left end. The button that opens and closes it
// sits in the top-left corner, drawn above the drawer.
public sealed partial class MainScreen
{
    private static readonly Vector2 DrawerSize = new(600, 1080);
    private static readonly Vector2 HamburgerSize = new(96, 96);
    private static readonly Vector2 HamburgerAt = new(
        -(Ui.Width / 2) + Ui.Margin + (HamburgerSize.X / 2),
        (Ui.Height / 2) - Ui.Margin - (HamburgerSize.Y / 2));

    private const float DrawerTitleY = 330f;
    private const float FirstLinkY = 180f;
    private const float LinkStep = 100f;

    private void BuildSideMenu()
    {
        var container = _scene.CreateObject("SideMenu", Root);
        var panel = _scene.CreateObject("SidePanel", container);
        panel.SetActive(false);

        // In the frame's units the screen, when open, spans x from -1920 - 960 to -1920 + 960.
        var open = -Hamburger.OpenX;
        var shade = Ui.Shade(_scene, panel, "Shade", new Vector2(open, 0)).GameObject.AddComponent<Button>();
        shade.Hotkey = "Escape";
        var drawer = Ui.Image(_scene, panel, "Drawer", new Vector2(open - (Ui.Width / 2) + (DrawerSize.X / 2), 0),
            ShellPictures.SidePanel, DrawerSize, catchesPointer: true).GameObject;
        // Light letters on the drawer's dark wood, kept within its width.
        var title = Ui.Text(_scene, drawer, "Title", new Vector2(0, DrawerTitleY), "Velmoran Rummy", Ui.TitleSize, Ui.Parchment);
        title.MaxWidth = DrawerSize.X - (2 * Ui.Margin);

        var hamburger = panel.AddComponent<Hamburger>();
        hamburger.hamburgerrScreen = panel;
        hamburger.absSpeed = _options.SideMenuSpeed;
        SideMenu = hamburger;
        shade.AddListener(hamburger.deactivate);

        (string Name, string Label, string Url)[] links =
        [
            ("Website", "Our website", _options.WebsiteUrl),
            ("RateUs", "Rate us", Table.Controller.StorePage),
            ("PrivacyPolicy", "Privacy policy", _options.PrivacyUrl),
        ];
        Links = [.. links.Select((link, i) => Ui.Button(_scene, drawer, link.Name, link.Label,
            new Vector2(0, FirstLinkY - (LinkStep * i)), Ui.MenuButton, () => hamburger.openURL(link.Url)))];
        BuildSettingsEntry(drawer, new Vector2(0, FirstLinkY - (LinkStep * links.Length)), hamburger);
        Ui.Text(_scene, drawer, "Farewell", new Vector2(0, -(Ui.Height / 2) + Ui.Margin + Ui.LabelSize), "Fair winds, matey!", Ui.LabelSize, Ui.Parchment).MaxWidth = DrawerSize.X - (2 * Ui.Margin);

        var buttonObject = Ui.Node(_scene, container, "HamburgerButton", HamburgerAt);
        Ui.AddImage(buttonObject, ShellPictures.HamburgerIcon, HamburgerSize, catchesPointer: true);
        HamburgerButton = buttonObject.AddComponent<Button>();
        HamburgerButton.Width = HamburgerSize.X;
        HamburgerButton.Height = HamburgerSize.Y;
        HamburgerButton.AddListener(hamburger.manageHamburgerScreen);
        hamburger.hamburgerButton = HamburgerButton;
    }
}
