using System.Globalization;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The sign-in popup: its Facebook and Guest buttons, the name and picture it shows, and the login panel
/// that shows the device-login code and address while a Facebook login waits for the user. It sits on an
/// object that is always active, so it meets the scene's <see cref="FacebookController"/> as the main
/// screen starts (a login kept from an earlier run loads at once), while the popup itself is hidden.
/// Every field is set by the screen.
/// </summary>
public sealed class SignInPopupController : Component
{
    /// <summary>A guest is "Guest" and two numbers: 100 to 499, then 100 to 104.</summary>
    public const string GuestPrefix = "Guest";

    public Text? userNameTxt;

    public Image? profilePic;

    /// <summary>The guest's picture, at least 300 x 300.</summary>
    public Picture? placeholder;

    /// <summary>The popup's window, hidden once a button has done its work.</summary>
    public ScreenObject? popup;

    /// <summary>The panel over the popup that shows the code and the address while a login waits.</summary>
    public ScreenObject? loginPanel;

    public Text? loginCodeTxt;

    public Text? loginAddressTxt;

    public Text? loginExpiryTxt;

    private FacebookController? _facebook;

    /// <summary>Where the sign-in's outcome goes: the multiplayer session's Facebook flag and display name.</summary>
    public IMultiplayerProfile Profile { get; set; } = new MultiplayerProfile();

    /// <summary>The random source of guest numbers.</summary>
    public IRandomSource Random { get => field ??= SeededRandom.FromEntropy(); set => field = value; }

    /// <summary>The scene's controller; when one goes, the popup follows the one that takes its place.</summary>
    private FacebookController Facebook
    {
        get
        {
            if (_facebook is { Destroyed: false } held)
            {
                return held;
            }

            if (_facebook is { } gone)
            {
                gone.OnLoginPromptChanged -= ShowLoginPrompt;
            }

            _facebook = FacebookController.Instance(Scene);
            _facebook.OnLoginPromptChanged += ShowLoginPrompt;
            return _facebook;
        }
    }

    /// <summary>The popup's Facebook button.</summary>
    public void OnFacebookLoginButtonClicked() => Facebook.FacebookLogin(SetUserProfileData);

    /// <summary>The popup's Guest button: a guest name and the guest picture, with no network at all.</summary>
    public void OnGuestButtonClicked()
    {
        Profile.isFacebookLogined = false;
        var name = GuestPrefix
            + Random.Range(100, 500).ToString(CultureInfo.InvariantCulture)
            + Random.Range(100, 105).ToString(CultureInfo.InvariantCulture);
        Profile.NickName = name;
        if (userNameTxt is not null)
        {
            userNameTxt.text = name;
        }

        if (profilePic is not null && placeholder is not null)
        {
            profilePic.sprite = PictureCut.LowerLeft(placeholder, PictureCut.GuestSide);
        }

        popup?.SetActive(false);
    }

    /// <summary>Shows the Facebook profile, hands the name to the multiplayer session and closes the popup.</summary>
    public void SetUserProfileData()
    {
        // The controller outlives the main screen; a popup whose screen has gone shows nothing more.
        if (Destroyed)
        {
            return;
        }

        var facebook = Facebook;
        Profile.isFacebookLogined = true;
        if (profilePic is not null)
        {
            // No picture received yet (its request failed): the guest picture stands in for it.
            profilePic.sprite = PictureCut.Profile(facebook.ProfilePicture, placeholder);
        }

        if (userNameTxt is not null)
        {
            userNameTxt.text = facebook.ProfileName;
        }

        Profile.NickName = facebook.ProfileName;
        popup?.SetActive(false);
    }

    /// <summary>The login panel's cancel: the login ends and the popup shows its buttons again.</summary>
    public void OnCancelLoginButtonClicked() => Facebook.CancelLogin();

    /// <summary>The login panel's button that opens the address in the browser.</summary>
    public void OnOpenLoginPageButtonClicked()
    {
        if (Facebook.LoginPrompt is { } prompt)
        {
            Platform.OpenUrl(prompt.VerificationUri);
        }
    }

    protected override void Start()
    {
        _ = Facebook;
        ShowLoginPrompt();
    }

    protected override void OnDestroy()
    {
        if (_facebook is { } facebook)
        {
            facebook.OnLoginPromptChanged -= ShowLoginPrompt;
        }
    }

    // Reads the controller it listens to, which may be going: a controller that goes has no prompt.
    private void ShowLoginPrompt()
    {
        var prompt = _facebook?.LoginPrompt;
        if (prompt is not null)
        {
            if (loginCodeTxt is not null)
            {
                loginCodeTxt.text = prompt.UserCode;
            }

            if (loginAddressTxt is not null)
            {
                loginAddressTxt.text = prompt.VerificationUri;
            }

            if (loginExpiryTxt is not null)
            {
                var minutes = Math.Max(1, (prompt.ExpiresInSeconds + 59) / 60);
                loginExpiryTxt.text = string.Create(CultureInfo.InvariantCulture,
                    $"The code be good for {minutes} minute{(minutes == 1 ? "" : "s")}.");
            }
        }

        loginPanel?.SetActive(prompt is not null);
    }
}
