/*
 * Runs the popup, the login panel, the profile requests and the kept token together. SignInRig
 * holds the fake server, the game and the path of the token file; a test starts the rig, sets the
 * server's answers or gates, calls OpenGame, and then presses the Facebook button or lets a kept
 * token load the profile. RunUntilAsync waits for a named condition, because the answers come over
 * a socket and not after a fixed number of steps. Failures are read from the game's log, in which
 * the fake server's secrets must not appear.
 */
using System.Text.RegularExpressions;

namespace Velmoran.Game.Tests.Shell;

/// <summary>
/// The sign-in popup over the game's own Facebook client, against a fake Facebook on loopback: a login
/// accepted, refused or cancelled, answers in either order, and guests with no network at all.
/// </summary>
public class SignInTests
{
    [Fact]
    public async Task A_confirmed_login_shows_the_name_and_picture_hands_the_name_to_the_session_and_closes_the_popup()
    {
        await using var rig = await SignInRig.StartAsync();
        // The closed gate holds the picture back until SetResult is called, which fixes the order
        // of two answers that could otherwise come either way round.
        rig.Server.PictureGate = FakeFacebook.Closed();
        rig.OpenGame();
        rig.PressFacebook();
        await rig.RunUntilAsync(() => rig.LoginPanel.ActiveInHierarchy, "the login panel");

        Assert.Equal(FakeFacebook.UserCode, rig.Popup.loginCodeTxt!.text);
        Assert.Equal("https://www.facebook.com/device", rig.Popup.loginAddressTxt!.text);
        Assert.Equal("The code be good for 7 minutes.", rig.Popup.loginExpiryTxt!.text);
        rig.Game.AssertControlsApartAndReachable(rig.LoginPanel);
        rig.Game.Tap(rig.Game.Screen.LoginOpenPage);
        Assert.Equal(["https://www.facebook.com/device"], rig.Game.Opened);

        // The name answer first: the popup waits for the picture.
        rig.Server.Confirm();
        await rig.RunUntilAsync(() => rig.Facebook.ProfileName.Length > 0, "the name");
        Assert.True(rig.Window.ActiveSelf);
        rig.Server.PictureGate.SetResult();
        await rig.RunUntilAsync(() => !rig.Window.ActiveSelf, "the popup's close");

        Assert.True(rig.Game.Profile.isFacebookLogined);
        Assert.Equal(FakeFacebook.UserName, rig.Game.Profile.NickName);
        Assert.Equal(FakeFacebook.UserName, rig.Popup.userNameTxt!.text);
        var picture = rig.Popup.profilePic!.sprite!;
        Assert.Equal(("profile", 128, 128), (picture.Name, picture.Width, picture.Height));
        // The picture keeps the bytes as they were sent, so the comparison proves that this is the
        // server's image and not the guest placeholder.
        Assert.Equal(FakeFacebook.PictureBytes, picture.EncodedImage);
        Assert.False(rig.LoginPanel.ActiveSelf);
        Assert.Equal(1f, rig.Game.Scene.Clock.Speed);

        // What went over the wire: the permissions in order, the app's token in the form, the user's in a
        // header that Graph alone sees, and one activation.
        var start = rig.Server.Forms.First(f => f.ContainsKey("scope"));
        Assert.Equal("public_profile,email,user_friends", start["scope"]);
        Assert.Equal($"{FakeFacebook.AppId}|{FakeFacebook.ClientToken}", start["access_token"]);
        Assert.Equal(1, rig.Server.Count("GET /graph/me?fields=name"));
        Assert.Equal(1, rig.Server.Count("GET /graph/me/picture?type=square&height=128&width=128"));
        Assert.False(rig.Server.AuthorizationReachedPictureAddress);
        Assert.Equal(1, rig.Server.Count($"POST /graph/{FakeFacebook.AppId}/activities"));
        // The recorded requests include their query strings, as the counts above show, so a user
        // token put into an address would be found here.
        Assert.DoesNotContain(rig.Server.Requests, r => r.Contains(FakeFacebook.AccessToken, StringComparison.Ordinal));
        AssertNoSecretIn(rig.AllLog);
    }

    [Fact]
    public async Task While_the_login_panel_covers_the_game_the_clock_stands_still_and_a_cancel_brings_back_the_popup_and_the_clock()
    {
        await using var rig = await SignInRig.StartAsync();
        rig.OpenGame();
        rig.PressFacebook();
        await rig.RunUntilAsync(() => rig.LoginPanel.ActiveInHierarchy, "the login panel");

        var clock = rig.Game.Scene.Clock;
        Assert.Equal(0f, clock.Speed);
        var stopped = clock.Time;
        // The host runs on while the scene's clock stays where it was, so the login must not
        // depend on the scene's time to make progress.
        rig.Game.Host.Run(2);
        Assert.Equal(stopped, clock.Time);

        // Escape cancels the login, not the popup under it.
        rig.Game.Host.PressKey("Escape");
        await rig.RunUntilAsync(() => !rig.LoginPanel.ActiveSelf, "the end of the login");

        Assert.Equal(1f, clock.Speed);
        rig.Game.Host.Step();
        Assert.True(clock.Time > stopped);
        Assert.True(rig.Window.ActiveSelf);
        Assert.False(rig.Facebook.IsLogin);
        // A cancelled login has no token, so neither the name nor the picture is asked for and no
        // token file is written.
        Assert.Equal(0, rig.Server.CountStarting("GET /graph/me"));
        Assert.False(File.Exists(rig.TokenPath));
        // A cancel is the user's choice and is not logged as a failure.
        Assert.DoesNotContain("failed", rig.AllLog, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_controller_that_goes_while_its_login_covers_the_game_starts_the_clock_again_and_the_next_one_stops_it_for_its_own()
    {
        await using var rig = await SignInRig.StartAsync();
        rig.OpenGame();
        rig.PressFacebook();
        await rig.RunUntilAsync(() => rig.Game.Scene.Clock.Speed == 0, "the login panel");

        // The old controller is kept in a variable because rig.Facebook gives the new one after
        // the next press.
        var gone = rig.Facebook;
        gone.GameObject.Destroy();
        // Checked without a step in between: destroying the controller must itself start the clock
        // again and hide the panel, as nothing else would do so once it is gone.
        Assert.Equal(1f, rig.Game.Scene.Clock.Speed);
        Assert.False(rig.LoginPanel.ActiveSelf);
        // The client outlives the controller, so its cancelled login has to end first; a press
        // during a running login opens no new code.
        await rig.RunUntilAsync(() => !rig.Client.IsLoginRunning, "the end of the cancelled login");

        // Pressing the button again makes a new controller, whose login must stop and restart the
        // clock independently of the destroyed one.
        rig.Popup.OnFacebookLoginButtonClicked();
        await rig.RunUntilAsync(() => rig.LoginPanel.ActiveInHierarchy, "the next controller's login panel");
        Assert.NotSame(gone, rig.Facebook);
        Assert.Equal(0f, rig.Game.Scene.Clock.Speed);
        rig.Game.Tap(rig.Game.Screen.LoginCancel);
        await rig.RunUntilAsync(() => !rig.LoginPanel.ActiveSelf, "the end of the login");
        Assert.Equal(1f, rig.Game.Scene.Clock.Speed);
        Assert.Empty(rig.Game.Log.Lines);
    }

    /// <summary>
    /// Each row gives a name for the case, the status answer for a given poll number, and the text
    /// expected in the log. In the first row the polls with n below 2 are told to wait and the
    /// later ones are refused. In the last row the answer repeats the device code and the app's
    /// token, and both must come out as [hidden].
    /// </summary>
    public static TheoryData<string, Func<int, (int, string)?>, string> Refusals => new()
    {
        { "the user refuses", n => n < 2 ? (400, FakeFacebook.Pending) : (400, """{"error":"access_denied"}"""), "the login was refused on Facebook" },
        { "Facebook says the code expired", n => (400, FakeFacebook.ErrorAnswer(31, 1349152, "The code has expired")), "the login code expired" },
        { "Facebook keeps failing", n => (503, "busy"), "Facebook answered 503" },
        { "an error that echoes the secrets", n => (400, FakeFacebook.ErrorAnswer(1, 0,
            $"bad code {FakeFacebook.DeviceCode} for {FakeFacebook.AppId}|{FakeFacebook.ClientToken}")), "bad code [hidden] for [hidden]" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_or_failed_login_asks_for_nothing_leaves_the_popup_open_and_the_guest_button_working(
        string why, Func<int, (int, string)?> answer, string logged)
    {
        await using var rig = await SignInRig.StartAsync();
        rig.Server.LoginStatus = answer;
        rig.OpenGame();
        rig.PressFacebook();
        // The log line is the sign that the login has ended; the panel and the clock are checked
        // only after it.
        await rig.RunUntilAsync(() => rig.Game.Log.Lines.Any(l => l.StartsWith("Facebook sign-in failed: ", StringComparison.Ordinal)), why);

        // Assert.Single allows one failure line per login, so the repeated 503 answers must not
        // each add one.
        Assert.Contains(logged, Assert.Single(rig.Game.Log.Lines, l => l.StartsWith("Facebook sign-in failed", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.True(rig.Window.ActiveSelf);
        Assert.False(rig.LoginPanel.ActiveSelf);
        Assert.Equal(1f, rig.Game.Scene.Clock.Speed);
        Assert.False(rig.Facebook.IsLogin);
        // The prefix covers every Graph request, those for the profile and the activation alike;
        // without a token none may be sent.
        Assert.Equal(0, rig.Server.CountStarting("GET /graph/"));
        Assert.False(File.Exists(rig.TokenPath));
        AssertNoSecretIn(rig.AllLog);

        // After the failure the popup must still be usable, and the guest button closes it without
        // Facebook.
        rig.Game.Tap(rig.Game.Screen.SignInGuest);
        Assert.False(rig.Window.ActiveSelf);
        Assert.False(rig.Game.Profile.isFacebookLogined);
        Assert.StartsWith("Guest", rig.Game.Profile.NickName, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_code_that_runs_out_while_the_user_waits_ends_the_login()
    {
        await using var rig = await SignInRig.StartAsync();
        // The code lasts one second and the server goes on answering that it is pending, so only
        // the client's own count of the lifetime can end the login. The interval of 0 asks for no
        // pause between polls, which keeps the test short.
        rig.Server.LoginStart = () => (200,
            $$"""{"code":"{{FakeFacebook.DeviceCode}}","user_code":"WXYZ","verification_uri":"https://www.facebook.com/device","expires_in":1,"interval":0}""");
        rig.Server.LoginStatus = _ => (400, FakeFacebook.Pending);
        rig.OpenGame();
        rig.PressFacebook();
        await rig.RunUntilAsync(() => rig.Game.Log.Lines.Count > 0, "the end of the login");

        Assert.Equal(["Facebook sign-in failed: the login code expired before it was confirmed"], rig.Game.Log.Lines);
        Assert.True(rig.Window.ActiveSelf);
        Assert.Equal(1f, rig.Game.Scene.Clock.Speed);
    }

    [Fact]
    public async Task A_second_press_while_the_login_runs_opens_no_second_code_and_loses_nothing()
    {
        await using var rig = await SignInRig.StartAsync();
        rig.OpenGame();
        rig.Game.Tap(rig.Game.Screen.SignIn);
        // The handler is called directly, so both presses reach it whatever covers the button by
        // then. One login request in all shows that the second press joined the running login.
        rig.Popup.OnFacebookLoginButtonClicked();
        rig.Popup.OnFacebookLoginButtonClicked();
        await rig.RunUntilAsync(() => rig.LoginPanel.ActiveInHierarchy, "the login panel");

        rig.Server.Confirm();
        await rig.RunUntilAsync(() => !rig.Window.ActiveSelf, "the popup's close");
        // One request for a code, together with the closed popup and the empty log, shows that the
        // extra press neither started a rival login nor broke the first.
        Assert.Equal(1, rig.Server.Count("POST /device/login"));
        Assert.Empty(rig.Game.Log.Lines);
    }

    [Fact]
    public async Task A_picture_answer_before_the_name_answer_shows_the_name_known_then_and_the_name_still_arrives()
    {
        await using var rig = await SignInRig.StartAsync();
        // Holding back the name makes the picture come first, the reverse of the first test.
        rig.Server.NameGate = FakeFacebook.Closed();
        rig.OpenGame();
        rig.PressFacebook();
        rig.Server.Confirm();
        // The popup closes when the picture has come and does not wait for the name.
        await rig.RunUntilAsync(() => !rig.Window.ActiveSelf, "the popup's close");

        // The name of a first login is not known yet when the picture comes.
        Assert.Equal("", rig.Popup.userNameTxt!.text);
        Assert.Equal("", rig.Game.Profile.NickName);
        Assert.True(rig.Game.Profile.isFacebookLogined);
        Assert.Equal("profile", rig.Popup.profilePic!.sprite!.Name);

        rig.Server.NameGate.SetResult();
        // The late name still reaches the controller after the popup has closed.
        await rig.RunUntilAsync(() => rig.Facebook.ProfileName.Length > 0, "the name");
        Assert.Equal(FakeFacebook.UserName, rig.Facebook.ProfileName);
    }

    [Fact]
    public async Task A_failed_picture_still_runs_the_loaded_profile_action_which_shows_the_guest_picture_and_the_name()
    {
        await using var rig = await SignInRig.StartAsync();
        // The answer has status 200, so the failure comes from content that is not a picture and
        // not from the status.
        rig.Server.PictureAnswer = () => (200, "text/html", "<html>not a picture</html>"u8.ToArray());
        rig.OpenGame();
        rig.PressFacebook();
        rig.Server.Confirm();
        // The popup closes although there is no picture, because the loaded-profile action runs
        // after a failure as well; without that the user would be left waiting.
        await rig.RunUntilAsync(() => !rig.Window.ActiveSelf, "the popup's close");

        Assert.Null(rig.Facebook.ProfilePicture);
        Assert.Equal("guest", rig.Popup.profilePic!.sprite!.Name);
        Assert.Contains(rig.Game.Log.Lines, l => l.StartsWith("Facebook picture request failed: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, "Guest100100")]
    [InlineData(true, "Guest499104")]
    public void A_guest_gets_Guest_and_six_digits_the_placeholder_and_a_closed_popup_with_no_client_at_all(bool highest, string expected)
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore(), menuRandom: new EdgeRandom(highest));
        // Set beforehand so that the check below sees the guest button clear the flag and not
        // merely find it false.
        t.Profile.isFacebookLogined = true;
        t.Tap(t.Screen.SignIn);
        t.Tap(t.Screen.SignInGuest);

        Assert.False(t.Profile.isFacebookLogined);
        // The six digits are two numbers of three written one after the other: the lowest draws
        // give 100 and 100, the highest 499 and 104.
        Assert.Equal(expected, t.Profile.NickName);
        Assert.Equal(expected, t.Screen.SignInPopup.userNameTxt!.text);
        var picture = t.Screen.SignInPopup.profilePic!.sprite!;
        Assert.Equal(("guest", 300, 300), (picture.Name, picture.Width, picture.Height));
        Assert.False(t.Menu.signInPanel!.ActiveSelf);
    }

    [Fact]
    public async Task A_guest_signs_in_at_once_while_a_kept_login_finds_no_network()
    {
        await using var rig = await SignInRig.StartAsync();
        // The token must be on disk before OpenGame, since the kept login is looked for as the
        // game starts.
        WriteToken(rig.TokenPath, FakeFacebook.AccessToken);
        var nowhere = new Uri($"http://127.0.0.1:{ClosedPort()}/");
        // Both addresses point to a port where nobody listens, and without retries each request
        // fails just once, which makes the two log lines below an exact count.
        rig.OpenGame(s => s with { GraphAddress = nowhere, DeviceLoginAddress = nowhere, RetryCount = 0 });

        rig.Game.Tap(rig.Game.Screen.SignIn);
        rig.Game.Tap(rig.Game.Screen.SignInGuest);
        Assert.False(rig.Window.ActiveSelf);
        // Only the middle digits are free: the first three run from 100 to 499 and the last three
        // from 100 to 104.
        Assert.Matches(new Regex("^Guest[1-4][0-9]{2}10[0-4]$"), rig.Game.Profile.NickName);

        // The kept login's requests fail in the background and change nothing of the guest's.
        await rig.RunUntilAsync(() => rig.Game.Log.Lines.Count(l => l.Contains("request failed: Facebook could not be reached", StringComparison.Ordinal)) == 2,
            "both failures");
        Assert.False(rig.Game.Profile.isFacebookLogined);
        Assert.Equal("guest", rig.Popup.profilePic!.sprite!.Name);
    }

    [Fact]
    public async Task A_login_kept_from_an_earlier_run_loads_the_profile_at_start_without_a_new_code()
    {
        await using var rig = await SignInRig.StartAsync();
        rig.OpenGame();
        rig.PressFacebook();
        rig.Server.Confirm();
        await rig.RunUntilAsync(() => !rig.Window.ActiveSelf, "the first run's login");
        // Unix file modes are not supported on Windows. Elsewhere the token file is open to its
        // owner alone, and so is its folder, where the execute bit is needed to enter it.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(rig.TokenPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(rig.TokenPath)!));
        }

        Assert.DoesNotContain(rig.TokenPath, rig.AllLog, StringComparison.Ordinal);

        // Opening the game again on the same rig makes a second run, to which the token file
        // carries the login.
        rig.OpenGame();
        var loaded = 0;
        rig.Facebook.OnFacebookDataLoaded = () => loaded++;
        // The action can run before the name has come, so the wait asks for both.
        await rig.RunUntilAsync(() => loaded == 1 && rig.Facebook.ProfileName.Length > 0, "the kept login's profile");

        Assert.True(rig.Facebook.IsLogin);
        Assert.Equal(FakeFacebook.UserName, rig.Facebook.ProfileName);
        Assert.Equal(FakeFacebook.PictureBytes, rig.Facebook.ProfilePicture!.EncodedImage);
        // The one code request is that of the first run; the second run added none.
        Assert.Equal(1, rig.Server.Count("POST /device/login"));

        // The popup's Facebook button then signs in with the kept login at once.
        rig.PressFacebook();
        Assert.False(rig.LoginPanel.ActiveSelf);
        await rig.RunUntilAsync(() => !rig.Window.ActiveSelf, "the popup's close");
        Assert.True(rig.Game.Profile.isFacebookLogined);
        Assert.Equal(FakeFacebook.UserName, rig.Game.Profile.NickName);
        AssertNoSecretIn(rig.AllLog);
    }

    [Fact]
    public async Task A_kept_login_Facebook_no_longer_takes_is_forgotten_and_the_loaded_profile_action_still_runs()
    {
        await using var rig = await SignInRig.StartAsync();
        // This is not the token the fake server gives out, so the name and the picture requests
        // are both answered with 401.
        WriteToken(rig.TokenPath, "EAAB-revoked-token-0000");
        rig.OpenGame();
        var loaded = 0;
        rig.Facebook.OnFacebookDataLoaded = () => loaded++;
        // Waiting for two log lines lets both refusals arrive, so the second is also seen to do no
        // harm after the first has dropped the login.
        await rig.RunUntilAsync(() => loaded == 1 && rig.Game.Log.Lines.Count == 2, "both answers");

        Assert.False(rig.Facebook.IsLogin);
        // The file must go as well, or the next start would try the refused token again.
        Assert.False(File.Exists(rig.TokenPath));
        Assert.Equal("", rig.Facebook.ProfileName);
        Assert.Null(rig.Facebook.ProfilePicture);
        Assert.All(rig.Game.Log.Lines, l => Assert.Contains("Facebook answered 401", l, StringComparison.Ordinal));
        Assert.Contains("no longer takes the login", rig.AllLog, StringComparison.Ordinal);
        // The refused token is checked by its own text, as AssertNoSecretIn knows only the fake
        // server's secrets.
        Assert.DoesNotContain("EAAB-revoked-token-0000", rig.AllLog, StringComparison.Ordinal);
    }

    [Fact]
    public void The_controller_is_one_per_scene_kept_across_screen_loads_and_a_second_one_goes()
    {
        var t = new TestMainScreen(TestMainScreen.NamedStore());
        var controller = FacebookController.Instance(t.Scene);

        // Made as the main screen started, on an object of its own.
        Assert.Single(t.Scene.Roots, r => r.GetComponent<FacebookController>() is not null);
        Assert.Equal(FacebookController.ObjectName, controller.GameObject.Name);

        // The first screen brings no controller and shows that the existing one survives a load;
        // the second places its own, which has to give way.
        t.Scene.Screens.Register(7, "Elsewhere", s => s.CreateObject("Elsewhere"));
        FacebookController? placed = null;
        t.Scene.Screens.Register(8, "WithItsOwn", s =>
        {
            var root = s.CreateObject("WithItsOwn");
            placed = s.CreateObject("Placed", root).AddComponent<FacebookController>();
            return root;
        });
        t.Scene.Screens.Load(7);
        t.Scene.Screens.Load(8);
        // The step gives the placed controller the chance to start and find that the scene already
        // has one.
        t.Host.Step();

        Assert.False(controller.Destroyed);
        Assert.Same(controller, FacebookController.Instance(t.Scene));
        Assert.True(placed!.Destroyed);
        // Another scene gets another controller, so the single instance belongs to the scene and
        // not to the whole process.
        Assert.NotSame(controller, FacebookController.Instance(new TestMainScreen(TestMainScreen.NamedStore()).Scene));
    }

    /// <summary>
    /// Looks for the access token, the client token and the device code. The user code is not among
    /// them, since the login panel shows it to the player.
    /// </summary>
    internal static void AssertNoSecretIn(string log)
    {
        foreach (var secret in new[] { FakeFacebook.AccessToken, FakeFacebook.ClientToken, FakeFacebook.DeviceCode })
        {
            Assert.DoesNotContain(secret, log, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Writes a token file as an earlier run would leave it. Without expiresAt the field is left
    /// out; with 5 the text is {"access_token":"x","expires_at":5}. The token goes in unescaped, so
    /// it must hold no quotes or backslashes. The mode is set after writing and has no effect on
    /// Windows.
    /// </summary>
    internal static void WriteToken(string path, string token, long? expiresAt = null, UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserWrite)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var end = expiresAt is { } e ? $",\"expires_at\":{e}" : "";
        File.WriteAllText(path, $"{{\"access_token\":\"{token}\"{end}}}");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, mode);
        }
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The number is read while the listener is open,
    /// and the listener is closed on return, so a connection to that port then finds nobody
    /// listening.
    /// </summary>
    private static int ClosedPort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Draws the lowest or the highest number of every range.</summary>
    private sealed class EdgeRandom(bool highest) : IRandomSource
    {
        /// <summary>
        /// The integer range leaves out its upper bound, so the highest draw is max - 1; the float
        /// overload returns max itself.
        /// </summary>
        public int Range(int min, int max) => highest ? max - 1 : min;

        public float Range(float min, float max) => highest ? max : min;
    }
}
