using System.Globalization;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The one long-lived object that talks to the social login's client library: it initialises the
/// library, logs the user in with the read permissions and fetches the user's name and 128 x 128 picture
/// through two Graph requests. Every answer of the library reaches it on the scene's main thread, at the
/// start of a frame.
/// </summary>
public sealed class FacebookController : Component
{
    /// <summary>The name of the object made for the controller, and of the template it is made from when the game registers one.</summary>
    public const string ObjectName = nameof(FacebookController);

    public const string NameRequest = "/me?fields=name";

    public const string PictureRequest = "me/picture?type=square&height=128&width=128";

    /// <summary>The name of the picture made from a downloaded profile picture.</summary>
    public const string PictureName = "profile";

    /// <summary>The side of the profile picture asked for.</summary>
    public const int PictureSize = 128;

    /// <summary>The read permissions the login asks for, in this order.</summary>
    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile", "email", "user_friends"];

    /// <summary>Called each time a picture answer has been handled; a new setting replaces the one before.</summary>
    public Action? OnFacebookDataLoaded;

    /// <summary>The user's picture, the last one received; null before any.</summary>
    public Picture? ProfilePicture;

    /// <summary>The user's name, the last one received; empty before any.</summary>
    public string ProfileName = "";

    /// <summary>Raised on the main thread when <see cref="LoginPrompt"/> appears or goes.</summary>
    public Action? OnLoginPromptChanged;

    private bool _loginRunning;
    private bool _gameHidden;

    /// <summary>The client library; set before the controller wakes (see <see cref="RegisterTemplate"/>).</summary>
    public ISocialLogin Login { get; set; } = OfflineSocialLogin.Instance;

    /// <summary>Whether the library reports the user as logged in.</summary>
    public bool IsLogin => Login.IsLoggedIn;

    /// <summary>The code and address to show while a login waits for the user; null otherwise.</summary>
    public DeviceLoginPrompt? LoginPrompt { get; private set; }

    /// <summary>The scene's one controller: the one alive, else one placed on a screen, else a new one kept across screen loads.</summary>
    public static FacebookController Instance(Scene scene) => LongLived<FacebookController>.Instance(scene, ObjectName);

    /// <summary>
    /// Makes the scene's controller, when <see cref="Instance"/> has to, talk to <paramref name="login"/>:
    /// registers the template it is made from, which sets the library before the controller wakes.
    /// </summary>
    public static void RegisterTemplate(Scene scene, ISocialLogin login)
    {
        ArgumentNullException.ThrowIfNull(login);
        LongLived<FacebookController>.RegisterTemplate(scene, ObjectName, c => c.Login = login);
    }

    /// <summary>Starts a login; <paramref name="callback"/> is called once the profile's picture answer has been handled.</summary>
    public void FacebookLogin(Action callback)
    {
        OnFacebookDataLoaded = callback;

        // One login at a time: a second press while the user is on the first would open a second code.
        if (_loginRunning)
        {
            return;
        }

        _loginRunning = true;
        Login.LogInWithReadPermissions(ReadPermissions, OnMainThread<DeviceLoginPrompt>(ShowPrompt), OnMainThread<LoginResult>(AuthCallback));
    }

    /// <summary>Initialises the library, or reports an app activation when it is initialised already.</summary>
    public void InitFacebook()
    {
        if (Login.IsInitialized)
        {
            Login.ActivateApp();

            // A controller that follows a destroyed one takes over the library's visibility calls.
            Login.Init(static () => { }, OnMainThread<bool>(OnHideGame));
            return;
        }

        Login.Init(OnMainThread(InitCallback), OnMainThread<bool>(OnHideGame));
    }

    /// <summary>Ends a login that waits for the user (the login panel's cancel).</summary>
    public void CancelLogin()
    {
        if (_loginRunning)
        {
            Login.CancelLogIn();
        }
    }

    protected override void Awake()
    {
        if (!LongLived<FacebookController>.Claim(this))
        {
            GameObject.Destroy();
            return;
        }

        InitFacebook();
    }

    protected override void OnDestroy()
    {
        LongLived<FacebookController>.Release(this);
        if (_loginRunning)
        {
            Login.CancelLogIn();
        }

        // Neither the clock nor the login panel may stay for a login nobody will see end.
        if (_gameHidden)
        {
            OnHideGame(true);
        }

        if (LoginPrompt is not null)
        {
            LoginPrompt = null;
            OnLoginPromptChanged?.Invoke();
        }
    }

    private void InitCallback()
    {
        if (Login.IsInitialized)
        {
            Login.ActivateApp();
        }

        // A login kept from an earlier run.
        if (Login.IsLoggedIn)
        {
            LoadProfile();
        }
    }

    /// <summary>While the library's login covers the game, the game clock stands still: the tables' timers and delayed calls wait.</summary>
    private void OnHideGame(bool isGameShown)
    {
        _gameHidden = !isGameShown;
        Scene.Clock.Speed = isGameShown ? 1 : 0;
    }

    private void ShowPrompt(DeviceLoginPrompt prompt)
    {
        if (!_loginRunning)
        {
            return;
        }

        LoginPrompt = prompt;
        OnLoginPromptChanged?.Invoke();
    }

    private void AuthCallback(LoginResult result)
    {
        _loginRunning = false;
        if (LoginPrompt is not null)
        {
            LoginPrompt = null;
            OnLoginPromptChanged?.Invoke();
        }

        if (result.Error is { } error)
        {
            Platform.Log.Write("Facebook sign-in failed: " + error);
        }

        // A refused, failed or cancelled login asks for nothing and calls nobody: the popup stays open.
        if (Login.IsLoggedIn)
        {
            LoadProfile();
        }
    }

    /// <summary>Asks for the name and the picture; the answers may come in either order, and neither waits for the other.</summary>
    private void LoadProfile()
    {
        Login.Get(NameRequest, OnMainThread<GraphResult>(DispName));
        Login.Get(PictureRequest, OnMainThread<GraphResult>(GetPicture));
    }

    private void DispName(GraphResult result)
    {
        if (result.Error is { } error)
        {
            Platform.Log.Write("Facebook name request failed: " + error);
            return;
        }

        ProfileName = result.ResultDictionary.TryGetValue("name", out var name)
            ? Convert.ToString(name, CultureInfo.InvariantCulture) ?? ""
            : "";
    }

    private void GetPicture(GraphResult result)
    {
        if (result.Error is { } error)
        {
            Platform.Log.Write("Facebook picture request failed: " + error);
        }
        else if (result.Texture is { Length: > 0 } encoded)
        {
            ProfilePicture = new Picture(PictureName, PictureSize, PictureSize) { EncodedImage = encoded };
        }

        OnFacebookDataLoaded?.Invoke();
    }

    private Action OnMainThread(Action handler)
    {
        var scene = Scene;
        return () => scene.Post(() =>
        {
            if (!Destroyed)
            {
                handler();
            }
        });
    }

    private Action<T> OnMainThread<T>(Action<T> handler)
    {
        var scene = Scene;
        return value => scene.Post(() =>
        {
            if (!Destroyed)
            {
                handler(value);
            }
        });
    }
}
