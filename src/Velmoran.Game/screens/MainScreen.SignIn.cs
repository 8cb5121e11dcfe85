/*
 * Builds the sign-in window and the login panel nested in it, and wires both to one
 * SignInPopupController. BuildSignInPanel creates the controller first, because the buttons bind
 * to its methods, then hands it the widgets it works with. BuildLoginPanel adds the address, code
 * and expiry texts to the same controller. The finished window goes back to BuildAll, which gives
 * it to Menu as signInPanel.
 */
using System.Numerics;
using Velmoran.Engine;

namespace Velmoran.Game;

// The sign-in popup: over a shade, a panel with the profile picture and the name at its left and the
// Facebook, Guest and Back buttons at its right. While a Facebook login waits for the user, the login
// panel covers it with the code to enter, the address to open, and buttons to open it or cancel.
public sealed partial class MainScreen
{
    private static readonly Vector2 SignInPanelSize = new(1000, 560);
    private static readonly Vector2 ProfilePictureSize = new(220, 220);
    private static readonly Vector2 LoginPanelSize = new(900, 540);
    private const float SignInButtonX = 220;
    private const float ProfileX = -250;

    private ScreenObject BuildSignInPanel()
    {
        FacebookController.RegisterTemplate(_scene, _options.SocialLogin);

        var window = _scene.CreateObject("SignInPanel", Root);
        // Hidden before its children are added, so the window is off when the main screen first
        // appears.
        window.SetActive(false);

        // The controller lives beside the window, not on it, so it starts with the screen.
        var popup = _scene.CreateObject(nameof(SignInPopupController), Root).AddComponent<SignInPopupController>();
        popup.popup = window;
        popup.placeholder = ShellPictures.Guest;
        // Without a profile in the options, the popup uses the scene's PhotonNetworkManager.
        popup.Profile = _options.MultiplayerProfile ?? PhotonNetworkManager.Instance(_scene);
        popup.Random = _options.Random;
        SignInPopup = popup;

        Ui.Shade(_scene, window, "Shade", Vector2.Zero);
        var panel = Ui.Image(_scene, window, "Panel", Vector2.Zero, ShellPictures.Panel, SignInPanelSize, catchesPointer: true).GameObject;
        Ui.Text(_scene, panel, "Title", new Vector2(0, 200), "Sign in", Ui.TitleSize, Ui.Ink);
        Ui.Text(_scene, panel, "Message", new Vector2(0, 140), "Show yer name and face to the crew, matey!", Ui.LabelSize, Ui.Ink);
        // The picture is centred at y -20 and 220 high, so its lower edge is at -130 and the name
        // at -165 sits beneath it.
        popup.profilePic = Ui.Image(_scene, panel, "ProfilePicture", new Vector2(ProfileX, -20), ShellPictures.Guest, ProfilePictureSize);
        popup.userNameTxt = Ui.Text(_scene, panel, "UserName", new Vector2(ProfileX, -165), "", Ui.BodySize, Ui.Ink);

        SignInFacebook = Ui.Button(_scene, panel, "Facebook", "Facebook", new Vector2(SignInButtonX, 50), Ui.SmallButton, popup.OnFacebookLoginButtonClicked);
        SignInGuest = Ui.Button(_scene, panel, "Guest", "Guest", new Vector2(SignInButtonX, -40), Ui.SmallButton, popup.OnGuestButtonClicked);
        // Back only hides the window; it calls nothing on the controller.
        SignInClose = Ui.Button(_scene, panel, "Close", "Back", new Vector2(SignInButtonX, -190), Ui.SmallButton, () => window.SetActive(false), "Escape");

        // Built last so that it comes after the sign-in panel it has to cover.
        popup.loginPanel = BuildLoginPanel(window, popup);
        return window;
    }

    /// <summary>
    /// Returns the cover hidden, as a child of the sign-in window, so hiding that window hides the
    /// login panel too. The caller must store it in popup.loginPanel, since only the texts are
    /// assigned here.
    /// </summary>
    private ScreenObject BuildLoginPanel(ScreenObject window, SignInPopupController popup)
    {
        var cover = _scene.CreateObject("LoginPanel", window);
        cover.SetActive(false);
        Ui.Shade(_scene, cover, "Shade", Vector2.Zero);
        var panel = Ui.Image(_scene, cover, "Panel", Vector2.Zero, ShellPictures.Panel, LoginPanelSize, catchesPointer: true).GameObject;
        Ui.Text(_scene, panel, "Title", new Vector2(0, 200), "Sign in with Facebook", Ui.TitleSize, Ui.Ink);
        Ui.Text(_scene, panel, "OpenPrompt", new Vector2(0, 125), "Open this page on yer phone or computer:", Ui.LabelSize, Ui.Ink);
        // This text, the code and the expiry start empty and are kept by the controller, as their
        // content belongs to a particular login.
        popup.loginAddressTxt = Ui.Text(_scene, panel, "LoginAddress", new Vector2(0, 75), "", Ui.BodySize, Ui.Ink);
        Ui.Text(_scene, panel, "CodePrompt", new Vector2(0, 15), "and enter this code:", Ui.LabelSize, Ui.Ink);
        popup.loginCodeTxt = Ui.Text(_scene, panel, "LoginCode", new Vector2(0, -50), "", Ui.TitleSize, Ui.Ink);
        popup.loginExpiryTxt = Ui.Text(_scene, panel, "LoginExpiry", new Vector2(0, -115), "", Ui.LabelSize, Ui.Ink);
        LoginOpenPage = Ui.Button(_scene, panel, "OpenPage", "Open page", new Vector2(-160, -200), Ui.SmallButton, popup.OnOpenLoginPageButtonClicked);
        LoginCancel = Ui.Button(_scene, panel, "Cancel", "Cancel", new Vector2(160, -200), Ui.SmallButton, popup.OnCancelLoginButtonClicked, "Escape");
        return cover;
    }
}
