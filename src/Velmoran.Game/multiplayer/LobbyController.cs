using System.Globalization;
using Velmoran.Engine;

namespace Velmoran.Game;

/// <summary>
/// The lobby's profile (Facebook or guest), its automatic connect and random join, and a 20-second
/// countdown that starts once a room is joined. It hears of the service only through the
/// <see cref="PhotonNetworkManager"/>'s notifications.
/// </summary>
public sealed class LobbyController : Component
{
    /// <summary>The length of the lobby countdown.</summary>
    public const float CountdownSeconds = 20f;

    public Text? userNameTxt;

    public Image? profilePic;

    /// <summary>The guest picture, at least 300 x 300.</summary>
    public Picture? placeholder;

    public Text? timerTxt;

    public float timeLeft = CountdownSeconds;

    public bool isTimerStarted;

    private PhotonNetworkManager? _network;

    private PhotonNetworkManager Network => _network ??= PhotonNetworkManager.Instance(Scene);

    /// <summary>The lobby's start: the profile, then the connection, then the two handlers on the manager's notifications.</summary>
    protected override void Start()
    {
        var facebook = FacebookController.Instance(Scene);
        if (facebook.IsLogin)
        {
            SetUserProfileData();
        }
        else
        {
            if (!Network.isFacebookLogined)
            {
                SetupGuestUserData();
            }

            // A profile that comes later replaces what is shown.
            facebook.OnFacebookDataLoaded = SetUserProfileData;
        }

        timeLeft = CountdownSeconds;
        var wasConnected = Network.IsPhotonConnected;
        Network.Init();
        Network.OnConnectionSuccessfull += PhotonConnectedSuccessfull;
        Network.OnRoomJoinedSuccessFull += StartTimer;

        // Back in the lobby with the connection still standing, no new connection will be reported: go on as if it had just come.
        if (wasConnected)
        {
            PhotonConnectedSuccessfull();
        }
    }

    /// <summary>The lobby's handlers go with its screen, so none acts on a lobby that no longer exists.</summary>
    protected override void OnDestroy()
    {
        if (_network is { } network)
        {
            network.OnConnectionSuccessfull -= PhotonConnectedSuccessfull;
            network.OnRoomJoinedSuccessFull -= StartTimer;
        }
    }

    protected override void Update(float deltaTime)
    {
        if (!isTimerStarted)
        {
            return;
        }

        timeLeft -= deltaTime;
        if (timerTxt is not null)
        {
            timerTxt.text = Math.Round(timeLeft, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);
        }

        if (timeLeft <= 0)
        {
            isTimerStarted = false;
            GetPlayerNames();
        }
    }

    /// <summary>Shows the Facebook profile: its 128 x 128 picture (the guest picture while none has come) and its name.</summary>
    public void SetUserProfileData()
    {
        if (Destroyed)
        {
            return;
        }

        var facebook = FacebookController.Instance(Scene);
        if (profilePic is not null)
        {
            profilePic.sprite = PictureCut.Profile(facebook.ProfilePicture, placeholder);
        }

        if (userNameTxt is not null)
        {
            userNameTxt.text = facebook.ProfileName;
        }
    }

    /// <summary>Shows the guest picture and the display name.</summary>
    public void SetupGuestUserData()
    {
        if (profilePic is not null && placeholder is not null)
        {
            profilePic.sprite = PictureCut.LowerLeft(placeholder, PictureCut.GuestSide);
        }

        if (userNameTxt is not null)
        {
            userNameTxt.text = Network.NickName;
        }
    }

    public void StartTimer() => isTimerStarted = true;

    /// <summary>Logs the nickname of every player of the room, in the service's order.</summary>
    public void GetPlayerNames()
    {
        foreach (var p in Network.GetPhotonPlayerList)
        {
            Platform.Log.Write(" Player is Name + " + p.NickName);
        }
    }

    public void PhotonConnectedSuccessfull() => Network.JoinRandomRoom();
}
